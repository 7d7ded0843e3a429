/*
 * Checks how tweens run, complete and end early under a runtime ticked at 1/60 second. The
 * `Tweens` calls are static and act on the current runtime, so `_runtime` has to exist before
 * them. Tests tick past the planned end to show that nothing fires late or twice, and some check
 * that `_runtime.Tweens.Count` is back at 0, meaning that ended tweens were let go.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class TweenTests
{
    const float Dt = 1f / 60;
    readonly Runtime _runtime = new();

    [Fact]
    public void MoveCompletesOnTheFrameItsDurationEndsAndLandsOnTarget()
    {
        var obj = new SceneObject("mover");
        int completedAt = -1;
        // The linear ease makes the midpoint predictable: after 15 of 30 frames, X should be near
        // 1.5.
        Tweens.Move(obj.Transform, new Vector3(3, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completedAt = _runtime.Time.FrameCount);
        for (int i = 0; i < 15; i++) _runtime.Tick(Dt);
        Assert.InRange(obj.Transform.Position.X, 1.4f, 1.6f);
        for (int i = 0; i < 20; i++) _runtime.Tick(Dt);
        Assert.Equal(30, completedAt);
        Assert.Equal(3f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void ASceneLoadEndsTweensButNotTheOnesKeptAcrossScenes()
    {
        var calls = new List<string>();
        Tweens.DelayedCall(0.5f, () => calls.Add("scene's"));
        Tweens.DelayedCall(0.5f, () => calls.Add("kept")).KeepAcrossScenes();
        _runtime.Scenes.Register("Next", () => new SceneObject("fresh"));
        // The load happens in the first tick below, long before both calls fall due at frame 30,
        // so the scene's call is dropped and the kept one still runs.
        _runtime.LoadScene("Next");
        for (int i = 0; i < 40; i++) _runtime.Tick(Dt);
        Assert.Equal(new[] { "kept" }, calls);
    }

    [Fact]
    public void KilledTweenStopsWhereItIsWithoutCompleting()
    {
        var obj = new SceneObject("scaler");
        bool completed = false;
        var tween = Tweens.Scale(obj.Transform, 2f, 1f).OnComplete(() => completed = true);
        for (int i = 0; i < 10; i++) _runtime.Tick(Dt);
        // Killed after 10 of 60 frames. The 80 ticks below go past the planned end, and exact
        // equality shows that nothing writes the scale any more.
        tween.Kill();
        float scale = obj.Transform.LocalScale.X;
        for (int i = 0; i < 80; i++) _runtime.Tick(Dt);
        Assert.False(completed);
        Assert.Equal(scale, obj.Transform.LocalScale.X);
    }

    [Fact]
    public void ScaleThenTweensReusedAfterTheyEndStartAfreshAndCallBackOnceWithTheirOwnState()
    {
        var calls = new List<object>();
        Action<object> then = calls.Add;
        var gone = new SceneObject("gone");
        var first = new SceneObject("first");
        Tweens.ScaleThen(gone.Transform, Vector3.Zero, 0.2f, then, "gone");
        Tweens.ScaleThen(first.Transform, Vector3.Zero, 0.2f, then, "first");
        _runtime.Tick(Dt);
        // Destroyed in mid-tween, so its callback must not run, while `first` finishes after 12
        // frames and calls back once.
        SceneObject.Destroy(gone);
        for (int i = 0; i < 20; i++) _runtime.Tick(Dt);
        Assert.Equal(new object[] { "first" }, calls);

        // Both ended: the next two are made from their objects.
        var grown = new SceneObject("grown");
        grown.Transform.LocalScale = new Vector3(4f);
        // A reused tween must start from this object's scale of 4 and not from an old value.
        // Halfway through it has to lie clearly between 4 and 2; the range is wide because no ease
        // is set.
        Tweens.ScaleThen(grown.Transform, new Vector3(2f), 0.5f, then, "grown");
        // Here the callback is `DestroyObject` with `first` as its state, so the object is gone
        // once it has grown, and `calls` gains only "grown".
        Tweens.ScaleThen(first.Transform, Vector3.One, 0.5f, Tweens.DestroyObject, first);
        for (int i = 0; i < 15; i++) _runtime.Tick(Dt);
        Assert.InRange(grown.Transform.LocalScale.X, 2.1f, 3.9f);
        Assert.Equal(new object[] { "first" }, calls);
        for (int i = 0; i < 20; i++) _runtime.Tick(Dt);
        Assert.Equal(2f, grown.Transform.LocalScale.X, 4);
        Assert.Equal(new object[] { "first", "grown" }, calls);
        Assert.False(first.Exists);
        Assert.Equal(0, _runtime.Tweens.Count);
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsQuietly()
    {
        var obj = new SceneObject("doomed");
        bool completed = false;
        Tweens.ScaleAxis(obj.Transform, 1, 0f, 0.2f).OnComplete(() => completed = true);
        // One tick gets the tween going before its target disappears.
        _runtime.Tick(Dt);
        SceneObject.Destroy(obj);
        for (int i = 0; i < 30; i++) _runtime.Tick(Dt);
        Assert.False(completed);
        Assert.Equal(0, _runtime.Tweens.Count);
    }

    [Fact]
    public void DelayedCallRunsOnRealTimeWhileTheGameIsPaused()
    {
        _runtime.Time.TimeScale = 0;
        int calledAt = -1;
        Tweens.DelayedCall(0.25f, () => calledAt = _runtime.Time.FrameCount);
        for (int i = 0; i < 30; i++) _runtime.Tick(Dt);
        // The time scale is 0, so only real time can bring the call about: 0.25 seconds is 15
        // frames.
        Assert.Equal(15, calledAt);
    }

    [Fact]
    public void ATweenThatThrowsIsLoggedAndEndedWhileTheOthersPlayOn()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); });
        var obj = new SceneObject("mover");
        // Made before the move, so its failure must not stop a tween that comes after it. A single
        // logged error shows that it is ended and not tried again each frame.
        Tweens.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("broken tween"));
        Tweens.Move(obj.Transform, new Vector3(3, 0, 0), 0.5f);
        for (int i = 0; i < 40; i++) _runtime.Tick(Dt);
        Assert.Equal(3f, obj.Transform.Position.X, 4);
        Assert.Equal(0, _runtime.Tweens.Count);
        lock (errors) Assert.Single(errors, e => e.Contains("broken tween"));
    }

    [Fact]
    public void ScalingAnAxisThatDoesNotExistIsLoggedAndLeavesTheScale()
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, text) => { if (level == LogLevel.Error) lock (errors) errors.Add(text); });
        var obj = new SceneObject("scaler");
        bool completed = false;
        // A vector's axes are 0 to 2, so 3 has nothing to scale. Unlike the throwing tween, this
        // one runs on to completion, and its 12 frames log the error once, not once a frame.
        Tweens.ScaleAxis(obj.Transform, 3, 2f, 0.2f).OnComplete(() => completed = true);
        for (int i = 0; i < 30; i++) _runtime.Tick(Dt);
        Assert.True(completed);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        lock (errors) Assert.Single(errors, e => e.Contains("axis 3"));
    }
}
