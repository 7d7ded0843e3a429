using System.Collections;
using System.Collections.Concurrent;

namespace Gearfall.Platform;

/// <summary>What a timed routine yields to wait; `null` (or NextFrame) waits one frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait PhysicsStep = new PhysicsStepWait();
    public static Wait Seconds(float seconds) => Timed(seconds, realTime: false);
    public static Wait RealSeconds(float seconds) => Timed(seconds, realTime: true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    // Waits hold no state of their own: the few lengths routines wait for are made once (they yield every frame or so).
    static readonly ConcurrentDictionary<(float, bool), Wait> TimedWaits = new();
    const int MaxTimedWaits = 256;

    static Wait Timed(float seconds, bool realTime)
    {
        if (TimedWaits.TryGetValue((seconds, realTime), out var wait)) return wait;
        wait = new SecondsWait(seconds, realTime);
        if (TimedWaits.Count < MaxTimedWaits) TimedWaits.TryAdd((seconds, realTime), wait);
        return wait;
    }

    internal sealed class NextFrameWait : Wait { }
    internal sealed class PhysicsStepWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool realTime) : Wait
    {
        public float Duration { get; } = seconds;
        public bool RealTime { get; } = realTime;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}

/// <summary>Stops a running routine.</summary>
public sealed class RoutineHandle
{
    internal Routine? Routine;

    public bool IsRunning => Routine is { Finished: false };

    public void Stop() => Routine?.Finish();
}

internal sealed class Routine
{
    const float TimeSlack = 1e-4f;
    // The running body, and the bodies it yielded from (rare: most routines never nest, so the stack is made on need).
    IEnumerator? _top;
    Stack<IEnumerator>? _outer;
    public readonly Component Owner;
    public readonly RoutineHandle Handle = new();
    /// <summary>The owner's next running routine: each component chains its own, so a short-lived one makes no list.</summary>
    public Routine? NextOfOwner;
    public bool Finished;
    public int NotBeforeFrame;
    public float ResumeAt;
    public bool RealTime;
    public Func<bool>? Until;
    public bool WaitsForStep;
    public bool StepSeen;
    public RoutineHandle? WaitsFor;

    public Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
        Handle.Routine = this;
    }

    public void Finish()
    {
        Finished = true;
        _top = null;
        _outer?.Clear();
    }

    /// <summary>Runs until the next wait; false once the routine is over.</summary>
    public bool Advance(TimeState time)
    {
        while (_top != null)
        {
            var top = _top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on {Owner} failed: {e}");
                Finish();
                return false;
            }
            if (Finished) return false;
            if (!more) { _top = _outer is { Count: > 0 } ? _outer.Pop() : null; continue; }
            SetWait(top.Current, time);
            if (top.Current is IEnumerator nested)
            {
                (_outer ??= new()).Push(top);
                _top = nested;
                continue;
            }
            return true;
        }
        Finished = true;
        return false;
    }

    void SetWait(object? wait, TimeState time)
    {
        NotBeforeFrame = time.FrameCount + 1;
        ResumeAt = 0;
        Until = null;
        WaitsForStep = false;
        StepSeen = false;
        WaitsFor = null;
        switch (wait)
        {
            case Wait.SecondsWait s:
                RealTime = s.RealTime;
                ResumeAt = (s.RealTime ? time.UnscaledTime : time.Time) + s.Duration;
                break;
            case Wait.UntilWait u: Until = u.Condition; break;
            case Wait.PhysicsStepWait: WaitsForStep = true; break;
            case RoutineHandle h: WaitsFor = h; break;
        }
    }

    public bool ReadyInFrame(TimeState time)
    {
        if (WaitsForStep || time.FrameCount < NotBeforeFrame) return false;
        if (WaitsFor != null) return !WaitsFor.IsRunning;
        if (Until != null) return UntilHolds();
        // A little slack so that N frames of 1/N s add up to a whole second.
        if (ResumeAt > 0) return (RealTime ? time.UnscaledTime : time.Time) >= ResumeAt - TimeSlack;
        return true;
    }

    bool UntilHolds()
    {
        try { return Until!(); }
        catch (Exception e)
        {
            Log.Error($"Routine on {Owner} ended: its wait condition failed: {e}");
            Finish();
            return false;
        }
    }
}

/// <summary>Runs the timed routines of one runtime.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    TimeState? _time;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled || !owner.Exists)
        {
            Log.Error($"Routine not started: {owner} is inactive or destroyed");
            routine.Finish();
            return routine.Handle;
        }
        var time = _time ?? owner.Owner.Runtime.Time;
        if (routine.Advance(time))
        {
            routine.NextOfOwner = owner.Routines;
            owner.Routines = routine;
            _routines.Add(routine);
        }
        return routine.Handle;
    }

    internal void StopAll(Component owner)
    {
        for (var r = owner.Routines; r != null; r = r.NextOfOwner) r.Finish();
        owner.Routines = null;
    }

    public int Count => _routines.Count;

    internal void ResumeFrame(TimeState time)
    {
        _time = time;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Finished || !r.ReadyInFrame(time)) continue;
            r.Advance(time);
        }
        Sweep();
    }

    internal void ResumePhysicsStep()
    {
        if (_time == null) return;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Finished || !r.WaitsForStep) continue;
            r.WaitsForStep = false;
            r.Advance(_time);
        }
    }

    /// <summary>Drops finished routines, keeping the order of the others.</summary>
    void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished) Unlink(r);
            else _routines[kept++] = r;
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    /// <summary>Takes a routine out of its owner's chain (it is no longer there when StopAll cut the chain).</summary>
    static void Unlink(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.Routines == routine)
        {
            owner.Routines = routine.NextOfOwner;
            return;
        }
        for (var r = owner.Routines; r != null; r = r.NextOfOwner)
            if (r.NextOfOwner == routine)
            {
                r.NextOfOwner = routine.NextOfOwner;
                return;
            }
    }
}
