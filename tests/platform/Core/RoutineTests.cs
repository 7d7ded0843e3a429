/*
 * Checks on which frame a routine resumes and what ends it. The constructor adds a `Host`
 * component to `_runtime`, tests start iterators on it, and `Tick` with a fixed step of 1/60
 * second drives them, so a duration turns into a frame count: 0.5 seconds is 30 frames.
 * `ResumeFrameOf` does the measuring for the tests of timed waits.
 */
using System.Collections;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class RoutineTests
{
    const float Dt = 1f / 60;
    readonly Runtime _runtime = new();
    readonly Host _host;

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    sealed class Host : Component { }

    /// <summary>Runs `wait` once and answers the frame on which the routine resumed.</summary>
    int ResumeFrameOf(object? wait, int maxFrames = 400)
    {
        // -1 means "not resumed yet" and keeps the loop ticking; it is also the answer if
        // `maxFrames` runs out. The result is the runtime's total frame count, not the number of
        // frames waited.
        int resumed = -1;
        IEnumerator Body()
        {
            yield return wait;
            resumed = _runtime.Time.FrameCount;
        }
        _host.StartRoutine(Body());
        for (int i = 0; i < maxFrames && resumed < 0; i++) _runtime.Tick(Dt);
        return resumed;
    }

    /// <summary>
    /// Each row pairs a name, turned into a wait by the test, with the expected frame. Even a wait
    /// of zero seconds costs one frame, and the physics step is not reached in the first tick.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 1 },
        { "next", 1 },
        { "zero seconds", 1 },
        { "half a second", 30 },
        { "half a real second", 30 },
        { "physics step", 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesOnTheRightFrame(string kind, int frame)
    {
        object? wait = kind switch
        {
            "null" => null,
            "next" => Wait.NextFrame,
            "zero seconds" => Wait.Seconds(0),
            "half a second" => Wait.Seconds(0.5f),
            "half a real second" => Wait.RealSeconds(0.5f),
            _ => Wait.PhysicsStep,
        };
        Assert.Equal(frame, ResumeFrameOf(wait));
    }

    [Fact]
    public void ScaledWaitFollowsTimeScaleButRealWaitDoesNot()
    {
        _runtime.Time.TimeScale = 0.5f;
        // At half speed, 0.5 game seconds take one real second, so 60 ticks.
        Assert.Equal(60, ResumeFrameOf(Wait.Seconds(0.5f)));
        // The count already stands at 60, so the real wait has to be measured from here: 60 + 30 =
        // 90.
        int start = _runtime.Time.FrameCount;
        Assert.Equal(start + 30, ResumeFrameOf(Wait.RealSeconds(0.5f)));
    }

    [Fact]
    public void WaitUntilResumesOnTheFirstFrameTheConditionHolds()
    {
        bool open = false;
        int resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            resumed = _runtime.Time.FrameCount;
        }
        _host.StartRoutine(Body());
        for (int i = 0; i < 5; i++) _runtime.Tick(Dt);
        Assert.Equal(-1, resumed);
        // Five ticks have passed with the condition false, so the next one, frame 6, is the first
        // that can resume the routine.
        open = true;
        _runtime.Tick(Dt);
        Assert.Equal(6, resumed);
    }

    [Fact]
    public void FirstPartRunsAtOnceAndNestedRoutinesRunInside()
    {
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }
        IEnumerator Outer()
        {
            steps.Add("outer");
            yield return Inner();
            steps.Add("outer done");
        }
        _host.StartRoutine(Outer());
        // No tick yet: `StartRoutine` runs the body up to its first real wait, going straight into
        // the nested routine.
        Assert.Equal(new[] { "outer", "inner" }, steps);
        _runtime.Tick(Dt);
        // One tick finishes both, since the outer routine goes on in the same frame in which the
        // inner one ends.
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, steps);
    }

    [Fact]
    public void StopByHandleEndsOnlyThatRoutine()
    {
        int a = 0, b = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var first = _host.StartRoutine(Count(() => a++));
        _host.StartRoutine(Count(() => b++));
        _runtime.Tick(Dt);
        first.Stop();
        _runtime.Tick(Dt);
        _runtime.Tick(Dt);
        Assert.False(first.IsRunning);
        // Each counter reaches 1 on starting. `a` gains one tick before the stop, making 2; `b`
        // gains all three, making 4.
        Assert.Equal(2, a);
        Assert.Equal(4, b);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesEndWhenTheirObjectIsDestroyedOrDeactivated(bool destroy)
    {
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var handle = _host.StartRoutine(Count());
        _runtime.Tick(Dt);
        if (destroy) SceneObject.Destroy(_host.Owner); else _host.Owner.SetActive(false);
        // The count is read only after this tick, so the test does not fix whether the routine
        // gets one last step; the tick after it must add nothing.
        _runtime.Tick(Dt);
        int after = ticks;
        _runtime.Tick(Dt);
        Assert.Equal(after, ticks);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void RoutineStartedOnAnotherComponentOutlivesTheCaller()
    {
        var caller = new SceneObject("card").AddComponent<Host>();
        bool done = false;
        IEnumerator Later() { yield return Wait.Seconds(0.1f); done = true; }
        // Started on `_host`, so the routine's life hangs on that object and not on `caller`. The
        // wait of 0.1 seconds is 6 frames, well within the ten ticks.
        _host.StartRoutine(Later());
        SceneObject.Destroy(caller.Owner);
        for (int i = 0; i < 10; i++) _runtime.Tick(Dt);
        Assert.True(done);
    }

    [Fact]
    public void AWaitConditionThatThrowsEndsItsRoutineAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        // The lock is there because a listener also hears threads that carry this test's flow.
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); });
        bool resumed = false;
        IEnumerator Body()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("broken condition"));
            resumed = true;
        }
        var handle = _host.StartRoutine(Body());
        for (int i = 0; i < 5; i++) _runtime.Tick(Dt);
        Assert.False(resumed);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, _runtime.Routines.Count);
        // Exactly one error over five ticks shows that the broken condition is not tried again
        // each frame.
        lock (errors) Assert.Single(errors, e => e.Contains("broken condition"));
        int now = _runtime.Time.FrameCount;
        // The same host still runs a new routine with correct timing after the failure.
        Assert.Equal(now + 30, ResumeFrameOf(Wait.Seconds(0.5f)));
    }
}
