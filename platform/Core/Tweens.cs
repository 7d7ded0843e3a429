using System.Numerics;

namespace Gearfall.Platform;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack, InBack }

/// <summary>A running animation of one value; ends after its duration, or quietly when killed or its target is gone.</summary>
/// <remarks>Each kind holds its target and ends in fields of its own, so starting one makes a single object.</remarks>
public abstract class Tween
{
    Action? _onComplete;
    Action<object>? _onCompleteWith;
    object? _completeState;
    float _elapsed;
    int _createdFrame;

    private protected Tween(float duration) => Restart(duration);

    /// <summary>Makes this a fresh tween of that duration: counting from this frame, default settings, no callbacks.</summary>
    private protected void Restart(float duration)
    {
        _onComplete = null;
        _onCompleteWith = null;
        _completeState = null;
        _elapsed = 0f;
        _createdFrame = Runtime.Current.Time.FrameCount;
        Duration = Math.Max(0f, duration);
        Ease = Ease.OutQuad;
        UsesRealTime = false;
        IsActive = true;
        KeptAcrossScenes = false;
    }

    public float Duration { get; private set; }
    public Ease Ease { get; private set; }
    public bool UsesRealTime { get; private set; }
    public bool IsActive { get; private set; }
    /// <summary>Goes on through scene loads, which end every other tween.</summary>
    public bool KeptAcrossScenes { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Runs on unscaled time, so it plays while the game is paused.</summary>
    public Tween SetRealTime() { UsesRealTime = true; return this; }

    public Tween KeepAcrossScenes() { KeptAcrossScenes = true; return this; }

    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Calls back with a value of the caller's on completion, after any plain callback: a shared callback
    /// then needs no closure for each tween.</summary>
    private protected void OnComplete(Action<object> callback, object state)
    {
        _onCompleteWith = callback;
        _completeState = state;
    }

    public void Kill() => IsActive = false;

    /// <summary>Sets the animated value at eased progress t (0 to 1).</summary>
    private protected abstract void Apply(float t);

    /// <summary>False once what it animates is gone.</summary>
    private protected abstract bool TargetAlive { get; }

    /// <summary>Advances; true while it goes on.</summary>
    internal bool Advance(TimeState time)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { IsActive = false; return false; }
        // Time starts counting on the frame after the one it was made in.
        if (time.FrameCount == _createdFrame) return true;
        _elapsed += UsesRealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        float t = Duration <= 0 || _elapsed >= Duration - 1e-4f ? 1f : _elapsed / Duration;
        try { Apply(Evaluate(Ease, t)); }
        catch (Exception e)
        {
            // A broken tween ends alone; left running it would throw every frame and stop the others.
            Log.Error($"Tween failed and was ended: {e}");
            IsActive = false;
            return false;
        }
        if (t < 1f) return true;
        IsActive = false;
        try
        {
            _onComplete?.Invoke();
            _onCompleteWith?.Invoke(_completeState!);
        }
        catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
        return false;
    }

    public static float Evaluate(Ease ease, float t)
    {
        const float s = 1.70158f;
        switch (ease)
        {
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutBack: { float u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InBack: return (s + 1f) * t * t * t - s * t * t;
            default: return t;
        }
    }
}

/// <summary>A tween of a transform, alive while its object exists.</summary>
abstract class TransformTween(Transform target, float duration) : Tween(duration)
{
    protected readonly Transform Target = target;
    private protected override bool TargetAlive => Target.Owner.Exists;
}

sealed class MoveTween(Transform target, Vector3 to, float duration) : TransformTween(target, duration)
{
    readonly Vector3 _from = target.Position;
    private protected override void Apply(float t) => Target.Position = Vector3.Lerp(_from, to, t);
}

sealed class ScaleTween(Transform target, Vector3 to, float duration) : TransformTween(target, duration)
{
    readonly Vector3 _from = target.LocalScale;
    private protected override void Apply(float t) => Target.LocalScale = Vector3.Lerp(_from, to, t);
}

/// <summary>One axis of the scale (0 x, 1 y, 2 z); any other axis animates nothing.</summary>
sealed class ScaleAxisTween(Transform target, int axis, float to, float duration) : TransformTween(target, duration)
{
    readonly float _from = axis is >= 0 and <= 2 ? target.LocalScale[axis] : 0f;

    private protected override void Apply(float t)
    {
        if (axis is < 0 or > 2) return;
        var s = Target.LocalScale;
        s[axis] = _from + (to - _from) * t;
        Target.LocalScale = s;
    }
}

sealed class FadeTween(IFadable target, float to, float duration) : Tween(duration)
{
    readonly float _from = target.Alpha;
    private protected override bool TargetAlive => target.Alive;
    private protected override void Apply(float t) => target.Alpha = _from + (to - _from) * t;
}

/// <summary>A scale tween no caller holds (Tweens.ScaleThen): once it has ended, the engine starts a later one on it.</summary>
sealed class ReusedScaleTween() : Tween(0f)
{
    Transform? _target;
    Vector3 _from, _to;

    private protected override bool TargetAlive => _target is { } t && t.Owner.Exists;

    internal void Start(Transform target, Vector3 to, float duration, Action<object> then, object state)
    {
        Restart(duration);
        _target = target;
        _from = target.LocalScale;
        _to = to;
        OnComplete(then, state);
    }

    /// <summary>Lets go of the target and the callback's state, so a spare tween keeps nothing alive.</summary>
    internal void Release()
    {
        Restart(0f);
        Kill();
        _target = null;
    }

    private protected override void Apply(float t) => _target!.LocalScale = Vector3.Lerp(_from, _to, t);
}

/// <summary>Any float handed to the caller's setter, alive while its owner (if any) exists.</summary>
sealed class ValueTween(float from, float to, float duration, Action<float> apply, Component? owner) : Tween(duration)
{
    private protected override bool TargetAlive => owner == null || owner.Exists;
    private protected override void Apply(float t) => apply(from + (to - from) * t);
}

/// <summary>Nothing animated: only the wait and the completion.</summary>
sealed class DelayTween(float duration) : Tween(duration)
{
    private protected override bool TargetAlive => true;
    private protected override void Apply(float t) { }
}

/// <summary>Advances the tweens of one runtime each frame.</summary>
public sealed class TweenEngine
{
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _added = new();
    // Ended tweens that no caller holds, each the start of a later one: play shrinks a tile, a coin or a shell many
    // times a second.
    readonly Stack<ReusedScaleTween> _spare = new();

    public int Count => _tweens.Count + _added.Count;

    internal Tween Add(Tween tween)
    {
        _added.Add(tween);
        return tween;
    }

    internal void AddScale(Transform target, Vector3 to, float duration, Action<object> then, object state)
    {
        var tween = _spare.Count > 0 ? _spare.Pop() : new ReusedScaleTween();
        tween.Start(target, to, duration, then, state);
        _added.Add(tween);
    }

    internal void Advance(TimeState time)
    {
        _tweens.AddRange(_added);
        _added.Clear();
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Advance(time)) continue;
            _tweens[i] = null!;
            if (tween is ReusedScaleTween reused)
            {
                reused.Release();
                _spare.Push(reused);
            }
        }
        _tweens.RemoveAll(static t => t == null);
    }

    /// <summary>Scene loads end every tween not kept across scenes.</summary>
    internal void KillAll()
    {
        foreach (var t in _tweens) if (!t.KeptAcrossScenes) t.Kill();
        foreach (var t in _added) if (!t.KeptAcrossScenes) t.Kill();
        _tweens.RemoveAll(static t => !t.IsActive);
        _added.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Tween factories for transforms, group alpha and delayed calls.</summary>
public static class Tweens
{
    static TweenEngine Engine => Runtime.Current.Tweens;

    public static Tween Move(Transform target, Vector3 to, float duration) => Engine.Add(new MoveTween(target, to, duration));

    public static Tween Scale(Transform target, Vector3 to, float duration) => Engine.Add(new ScaleTween(target, to, duration));

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>A scale tween that then calls `then(state)`. No tween is handed back to keep, so the engine reuses
    /// its object once it has ended: for the many short shrinks of play.</summary>
    public static void ScaleThen(Transform target, Vector3 to, float duration, Action<object> then, object state) =>
        Engine.AddScale(target, to, duration, then, state);

    /// <summary>A `then` for ScaleThen that destroys the scene object given as its state.</summary>
    public static readonly Action<object> DestroyObject = static obj => SceneObject.Destroy((SceneObject)obj);

    /// <summary>Scales one axis (0 x, 1 y, 2 z) and leaves the others.</summary>
    public static Tween ScaleAxis(Transform target, int axis, float to, float duration)
    {
        if (axis is < 0 or > 2) Log.Error($"Tween on {target.Owner.Name}: no scale axis {axis}; the scale is left as it is");
        return Engine.Add(new ScaleAxisTween(target, axis, to, duration));
    }

    public static Tween Fade(IFadable target, float to, float duration) => Engine.Add(new FadeTween(target, to, duration));

    /// <summary>A call after a delay of real time.</summary>
    public static Tween DelayedCall(float seconds, Action call) =>
        Engine.Add(new DelayTween(seconds).SetRealTime().SetEase(Ease.Linear).OnComplete(call));

    /// <summary>Any float, for effects that animate their own value.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> apply, Component? owner = null) =>
        Engine.Add(new ValueTween(from, to, duration, apply, owner));
}

/// <summary>Something with an alpha that a fade tween can drive (a UI group).</summary>
public interface IFadable
{
    float Alpha { get; set; }
    bool Alive { get; }
}
