using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>What just happened in play, for the looks and sounds to follow: the rules raise these and know no listener.
/// One per runtime; the game scene starts a fresh one each time it is built, so its listeners are subscribed once.</summary>
public sealed class FieldEvents
{
    static readonly PerRuntime<FieldEvents> Instances = new(static () => new FieldEvents());

    public static FieldEvents Current => Instances.Required;

    /// <summary>Replaces the runtime's events with a fresh set that nothing listens to yet.</summary>
    public static FieldEvents Fresh() => Instances.Value = new FieldEvents();

    public event Action<Vector3>? Tapped;
    /// <summary>A tile under a tap, before it takes the damage; with the tap's centre.</summary>
    public event Action<Tile, Vector3>? TileTapped;
    public event Action<Tile>? Loosened;
    /// <summary>A shape about to break into its marked parts.</summary>
    public event Action<Shape>? Split;
    /// <summary>A tile the gear takes, before it shrinks away.</summary>
    public event Action<Tile>? Ground;
    public event Action? Won;
    public event Action? CoinPopped;
    public event Action? DialogOpened;

    public void RaiseTapped(Vector3 point) => Tapped?.Invoke(point);
    public void RaiseTileTapped(Tile tile, Vector3 centre) => TileTapped?.Invoke(tile, centre);
    public void RaiseLoosened(Tile tile) => Loosened?.Invoke(tile);
    public void RaiseSplit(Shape shape) => Split?.Invoke(shape);
    public void RaiseGround(Tile tile) => Ground?.Invoke(tile);
    public void RaiseWon() => Won?.Invoke();
    public void RaiseCoinPopped() => CoinPopped?.Invoke();
    public void RaiseDialogOpened() => DialogOpened?.Invoke();
}
