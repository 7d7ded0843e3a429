/*
 * Checks when HeadlessHost ends a run and what the game hears of it. A LifeJournal component
 * counts frames, can ask to quit at a chosen one, and records life events with the frame count at
 * quitting. Each test compares the host's stop reason or frame count, or both, with that journal.
 */
namespace Gearfall.Platform.Tests.Hosts;

public class HostLoopTests
{
    sealed class LifeJournal : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The frame counter is already 1 at its first comparison, so -1 means no quit is
        /// requested.
        /// </summary>
        public int QuitAtFrame = -1;
        int _frames;

        protected internal override void OnFrame()
        {
            _frames++;
            // A quit asked during a frame lets that frame finish and count: asking at frame 12
            // gives 12 frames run.
            if (_frames == QuitAtFrame) Owner.Runtime.RequestQuit();
        }

        protected internal override void OnAppPause(bool paused) => Events.Add(paused ? "pause" : "resume");
        protected internal override void OnAppFocus(bool focused) => Events.Add(focused ? "focus" : "blur");
        protected internal override void OnAppQuit() => Events.Add($"quit@{_frames}");
    }

    /// <summary>
    /// One game second equals 60 frames here. When several limits are set, the first reached
    /// decides: 5 frames end well before 1 second, and a quit at frame 12 comes before both 100
    /// frames and 10 seconds.
    /// </summary>
    public static TheoryData<int?, float?, int, HostStopReason, int> Ends => new()
    {
        // frames limit, seconds limit, quit asked at frame, why it stops, frames run
        { 30, null, -1, HostStopReason.FramesDone, 30 },
        { null, 1f, -1, HostStopReason.GameSecondsDone, 60 },
        { 100, 10f, 12, HostStopReason.QuitRequested, 12 },
        { 5, 1f, -1, HostStopReason.FramesDone, 5 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void EveryEndOfARunRunsTheQuitPathOnceAfterTheLastFrame(int? frames, float? seconds, int quitAt, HostStopReason expected, int framesRun)
    {
        var runtime = new Runtime();
        var journal = new SceneObject("journal").AddComponent<LifeJournal>();
        journal.QuitAtFrame = quitAt;
        var host = new HeadlessHost(runtime, new HostLimits(frames, seconds));

        Assert.Equal(expected, host.Run());

        Assert.Equal(framesRun, host.FramesRun);
        Assert.Equal(framesRun, host.Stats.Count);
        // Comparing the full list shows that quit came once, after the last frame, with no pause
        // or focus event beside it.
        Assert.Equal(new[] { $"quit@{framesRun}" }, journal.Events);
    }

    [Fact]
    public void AQuitAskedBeforeTheRunRunsNoFrameButStillTheQuitPath()
    {
        var runtime = new Runtime();
        var journal = new SceneObject("journal").AddComponent<LifeJournal>();
        // The request stays pending in the runtime until Run looks at it, which must happen before
        // the first frame.
        runtime.RequestQuit();

        Assert.Equal(HostStopReason.QuitRequested, new HeadlessHost(runtime, new HostLimits(10)).Run());
        Assert.Equal(new[] { "quit@0" }, journal.Events);
    }

    [Fact]
    public void TheHeadlessHostRaisesNoLifeEventsOfItsOwn()
    {
        var runtime = new Runtime();
        var journal = new SceneObject("journal").AddComponent<LifeJournal>();
        new HeadlessHost(runtime, new HostLimits(20)).Run();
        // Focus and pause events would come from a window, and there is none here.
        Assert.Equal(new[] { "quit@20" }, journal.Events);
    }
}
