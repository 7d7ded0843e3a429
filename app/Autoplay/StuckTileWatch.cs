using System.Numerics;
using System.Runtime.InteropServices;
using Gearfall.Game;
using Gearfall.Platform;

namespace Gearfall.App.Autoplay;

/// <summary>Counts loose tiles that come to rest away from every gear: a tile knocked loose should always reach one on its
/// own. A tile counts once, when it has rested longer than <see cref="StuckSeconds"/>; the longest rest is kept too.</summary>
public sealed class StuckTileWatch : Component
{
    public const float StuckSeconds = 5f;
    /// <summary>Slower than this a loose tile is resting (world units per second).</summary>
    public const float RestSpeed = 0.3f;
    /// <summary>How far past a gear's hub a tile still counts as in the gear's reach (the teeth and a tile's width).</summary>
    const float GearReachMargin = 1.2f;

    readonly Dictionary<Tile, float> _restingFor = new();
    readonly HashSet<Tile> _counted = new();
    readonly List<(Vector2 centre, float reach)> _gears = new();
    readonly List<Tile> _gone = new();
    readonly List<Gear> _gearComponents = new();
    SceneObject? _gearsOf;

    public int StuckTiles => _counted.Count;
    public float LongestRestSeconds { get; private set; }

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { } game || game.state != GameState.PLAYING
            || game.currentLevelScript?.body is not { } body || game.curMap is not { } map || !map.Exists) return;
        CollectGears(map);
        float dt = Time.DeltaTime;
        foreach (var child in body.Children)
        {
            if (child.Owner.GetComponent<Tile>() is not { } tile || !tile.hasDetach || !tile.colli.Enabled || tile.rb is not { } rb) continue;
            if (rb.Velocity.Length() >= RestSpeed || InGearReach(tile.Transform.Position))
            {
                _restingFor.Remove(tile);
                continue;
            }
            ref float rest = ref CollectionsMarshal.GetValueRefOrAddDefault(_restingFor, tile, out _);
            rest += dt;
            if (rest > LongestRestSeconds) LongestRestSeconds = rest;
            if (rest > StuckSeconds) _counted.Add(tile);
        }
        ForgetGoneTiles();
    }

    /// <summary>A map's gears are built with it: its tree (hundreds of parts) is walked once, their places read every frame.</summary>
    void CollectGears(SceneObject map)
    {
        _gears.Clear();
        if (_gearsOf != map)
        {
            _gearComponents.Clear();
            map.CollectInChildren(_gearComponents);
            _gearsOf = map;
        }
        foreach (var gear in _gearComponents)
        {
            if (!gear.Exists || !gear.Owner.ActiveInHierarchy) continue;
            float radius = (gear.Owner.GetComponent<SphereCollider>()?.Radius ?? 1f) * gear.Transform.LossyScale.X;
            var p = gear.Transform.Position;
            _gears.Add((new Vector2(p.X, p.Y), radius + GearReachMargin));
        }
    }

    bool InGearReach(Vector3 position)
    {
        var p = new Vector2(position.X, position.Y);
        foreach (var (centre, reach) in _gears)
            if (Vector2.DistanceSquared(p, centre) <= reach * reach) return true;
        return false;
    }

    void ForgetGoneTiles()
    {
        _gone.Clear();
        foreach (var tile in _restingFor.Keys)
            if (!tile.Exists || !tile.colli.Enabled) _gone.Add(tile);
        foreach (var tile in _gone) _restingFor.Remove(tile);
    }
}
