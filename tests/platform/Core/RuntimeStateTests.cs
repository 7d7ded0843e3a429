/*
 * Checks that several Runtime objects can live in one process without seeing each other's state.
 * Creating a Runtime makes it the current one of the calling flow, and the static facades, random
 * numbers and log listeners then work on that one. The tests run flows side by side, start work on
 * tasks, threads and timers, or tick a runtime, and look at which one is current. What matters
 * throughout is when a runtime is made relative to the work that should carry it.
 */
using Gearfall.Platform.Services;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Platform.Tests.Core;

/// <summary>Runtimes side by side in one process: each owns its state, its threads carry it, and each flow hears its own
/// log lines.</summary>
public class RuntimeStateTests
{
    /// <summary>
    /// One static field, but a separate list for each runtime, made by the factory.
    /// </summary>
    static readonly PerRuntime<List<string>> Notes = new(static () => new List<string>());

    /// <summary>What each runtime saw through the static facades, after both had set theirs.</summary>
    static string Seen() => string.Join(" | ",
        Resources.ContentRoot, DataFolder.Path, Preferences.GetString("who"), AppInfo.Version,
        ((DesktopAdNetwork)ServiceBackends.AdMediation).FailureRate, Resources.LoadTemplate("thing")!().Name,
        string.Join(",", Notes.Value!), RandomSource.Range(0, 1_000_000));

    [Fact]
    public async Task TwoRuntimesOnTwoThreadsAtOnceEachSeeTheirOwnState()
    {
        // Neither flow reads before both have written. Without this wait one could finish before
        // the other starts, and state shared by mistake would go unnoticed.
        using var bothSet = new Barrier(2);
        string Run(string who, double failureRate)
        {
            new Runtime();
            // Both flows use the same seed, so both must draw the same first number. With a shared
            // generator one of them would get the second number instead.
            RandomSource.Seed(4);
            Resources.ContentRoot = "/content/" + who;
            DataFolder.Path = "/data/" + who;
            Preferences.SetString("who", who);
            AppInfo.Version = who;
            ServiceBackends.AdMediation = new DesktopAdNetwork(simulate: false, failureRate);
            Resources.Register("thing", () => new SceneObject(who));
            Notes.Value!.Add(who);
            bothSet.SignalAndWait();
            return Seen();
        }

        var a = Task.Run(() => Run("a", 0.25));
        var b = Task.Run(() => Run("b", 0.5));

        int draw = new Random(4).Next(0, 1_000_000);
        Assert.Equal($"/content/a | /data/a | a | a | 0.25 | a | a | {draw}", await a);
        Assert.Equal($"/content/b | /data/b | b | b | 0.5 | b | b | {draw}", await b);
    }

    [Fact]
    public void ARuntimeGivenNoDataFolderRefusesToKeepAnythingRatherThanUseThePlayersFolder()
    {
        // A fresh runtime has no data folder until one is set, so asking for a file in it must
        // throw rather than fall back to a default place.
        new Runtime();
        var refused = Assert.Throws<InvalidOperationException>(() => DataFolder.File("preferences.json"));
        Assert.Contains("no data folder", refused.Message);
        Assert.Throws<InvalidOperationException>(() => FilePreferenceStore.InDataFolder());
    }

    // How a runtime's code starts work off its flow (the kit's workers, the session client's threads, timers).
    [Theory]
    [InlineData("a task")]
    [InlineData("a thread")]
    [InlineData("a timer")]
    public async Task WorkStartedFromARuntimesFlowKeepsThatRuntimeAfterTheFlowMakesANewOne(string how)
    {
        var first = new Runtime();
        // Holds the work back until the second runtime exists. Otherwise it could look too early
        // and find the first one whatever the flow had kept.
        using var later = new ManualResetEventSlim();
        var seen = Start(how, () =>
        {
            later.Wait();
            return Runtime.HasCurrent ? Runtime.Current : null;
        });
        var second = new Runtime();
        later.Set();

        Assert.True(ReferenceEquals(first, await seen.WaitAsync(TimeSpan.FromSeconds(5))), $"{how} did not keep the runtime it was started in");
        Assert.Same(second, Runtime.Current);
    }

    [Fact]
    public void AListenerHearsItsOwnFlowAndItsThreadsButNotAnotherFlowLoggingAtTheSameTime()
    {
        new Runtime();
        var mine = new List<string>();
        // The lock is needed because this flow and the thread it starts both add to the list. The
        // other flow's list has a single writer.
        using var _ = Log.Listen((_, line) => { lock (mine) mine.Add(line); });
        var others = new List<string>();
        Thread other;
        // A flow of its own, as another test's is.
        using (ExecutionContext.SuppressFlow())
        {
            // Started while the flow is suppressed, this thread inherits neither the runtime nor
            // the listener above.
            other = new Thread(() =>
            {
                new Runtime();
                using var __ = Log.Listen((_, line) => others.Add(line));
                for (int i = 0; i < 100; i++) Log.Error("other flow");
            });
            other.Start();
        }
        // Suppression has ended by now, so this thread inherits the test's flow and its lines must
        // reach the listener.
        var myThread = new Thread(() => { for (int i = 0; i < 100; i++) Log.Error("my thread"); });
        myThread.Start();
        for (int i = 0; i < 100; i++) Log.Info("my flow");
        myThread.Join();
        other.Join();

        Assert.Equal(new[] { "my flow", "my thread" }, mine.Distinct().Order());
        // 100 lines from the flow and 100 from its thread. A larger count would mean that lines of
        // the other flow leaked in.
        Assert.Equal(200, mine.Count);
        Assert.Equal(Enumerable.Repeat("other flow", 100), others);
    }

    /// <summary>Notes the current runtime in its update, after an optional step of its own.</summary>
    sealed class SeesCurrent : Component
    {
        public Action? First;
        public Runtime? Seen;

        protected internal override void OnFrame()
        {
            // Runs first so that a runtime made inside the frame is already current when it is
            // noted.
            First?.Invoke();
            Seen = Runtime.Current;
        }
    }

    [Theory]
    [InlineData("the ticked runtime")]
    [InlineData("a runtime made during the frame")]
    [InlineData("a runtime made before the frame")]
    public void GameCodeInAFrameSeesTheFlowsCurrentRuntime(string current)
    {
        var ticked = new Runtime();
        var seer = new SceneObject("Seer").AddComponent<SeesCurrent>();
        Runtime? made = null;
        if (current == "a runtime made during the frame") seer.First = () => made = new Runtime();
        if (current == "a runtime made before the frame") made = new Runtime();

        // Ticking a runtime does not make it current: if another was made before or during the
        // frame, that one is seen inside the frame and stays current after it.
        ticked.Tick(1f / 60f);

        var expected = made ?? ticked;
        Assert.Same(expected, seer.Seen);
        Assert.Same(expected, Runtime.Current);
    }

    static Task<Runtime?> Start(string how, Func<Runtime?> look) => how switch
    {
        "a task" => Task.Run(look),
        "a thread" => OnThread(look),
        _ => OnTimer(look),
    };

    static Task<Runtime?> OnThread(Func<Runtime?> look)
    {
        var done = new TaskCompletionSource<Runtime?>();
        // The new thread takes on the flow's context at Start, so this call must come before the
        // test makes its second runtime.
        new Thread(() => done.SetResult(look())).Start();
        return done.Task;
    }

    static Task<Runtime?> OnTimer(Func<Runtime?> look)
    {
        var done = new TaskCompletionSource<Runtime?>();
        Timer? timer = null;
        // The timer keeps the context it was created in. It fires once after 10 ms, and the
        // variable is declared beforehand so that the callback can dispose it.
        timer = new Timer(_ =>
        {
            done.SetResult(look());
            timer!.Dispose();
        }, null, 10, Timeout.Infinite);
        return done.Task;
    }
}
