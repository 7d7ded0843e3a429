using Gearfall.Game;

namespace Gearfall.App.Autoplay;

/// <summary>The frames at which levels started and the game's state changed, to place a frame of the run in its level.</summary>
public sealed class LevelTimeline
{
    readonly List<(int Frame, int Level)> _starts = new();
    readonly List<(int Frame, GameState State)> _states = new();

    public void LevelStarted(int frame, int level) => _starts.Add((frame, level));

    /// <summary>Called every frame; keeps only the changes.</summary>
    public void StateSeen(int frame, GameState state)
    {
        if (_states.Count == 0 || _states[^1].State != state) _states.Add((frame, state));
    }

    /// <summary>The level running at `frame` (0 before the first), the frame's number within it (1 for the frame that
    /// started it) and the game state seen at it.</summary>
    public (int Level, int FrameOfLevel, string State) Place(int frame)
    {
        var (start, state) = Find(frame);
        return (start < 0 ? 0 : _starts[start].Level,
                start < 0 ? frame : frame - _starts[start].Frame + 1,
                state < 0 ? "" : _states[state].State.ToString());
    }

    /// <summary>True for a frame of a level's play: after its start and outside its loading screen. The frame that
    /// starts a level opens its loading screen (the state it shows is seen only on the next).</summary>
    public bool InPlay(int frame)
    {
        var (start, state) = Find(frame);
        return start >= 0 && frame != _starts[start].Frame && state >= 0 && _states[state].State != GameState.LOADING;
    }

    /// <summary>The level start and the state change in force at `frame` (-1 for none yet).</summary>
    (int Start, int State) Find(int frame) =>
        (LastAtOrBefore(_starts, frame, s => s.Frame), LastAtOrBefore(_states, frame, s => s.Frame));

    static int LastAtOrBefore<T>(List<T> items, int frame, Func<T, int> frameOf)
    {
        int found = -1;
        for (int lo = 0, hi = items.Count - 1; lo <= hi;)
        {
            int mid = (lo + hi) / 2;
            if (frameOf(items[mid]) <= frame) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
