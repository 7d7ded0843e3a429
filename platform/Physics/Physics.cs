using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Layer names and the layer collision matrix of the current runtime (each runtime starts fresh: every
/// layer unnamed but 0 "Default", all layers meeting).</summary>
public static class Layers
{
    static LayerTable T => Runtime.Current.Physics.LayerTable;

    /// <summary>Gives a layer its name (layers 0..31).</summary>
    public static void Name(int layer, string name) => T.Name(layer, name);
    /// <summary>The layer with this name, or -1.</summary>
    public static int ByName(string name) => T.ByName(name);
    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string NameOf(int layer) => T.NameOf(layer);
    /// <summary>A mask of the named layers (unknown names add nothing).</summary>
    public static int Mask(params string[] names) => T.Mask(names);
    /// <summary>Whether bodies on the two layers meet (default: all meet).</summary>
    public static void SetCollision(int a, int b, bool collide) => T.SetCollision(a, b, collide);
    public static bool Collide(int a, int b) => T.Collide(a, b);
}

/// <summary>The per-runtime layer table; changes re-filter the fixtures at once.</summary>
internal sealed class LayerTable
{
    readonly PhysicsWorld _world;
    readonly string?[] _names = new string?[32];
    readonly int[] _collidesWith = new int[32];

    public LayerTable(PhysicsWorld world)
    {
        _world = world;
        Array.Fill(_collidesWith, ~0);
        _names[0] = "Default";
    }

    public int CollidesWith(int layer) => _collidesWith[layer];

    public void Name(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < 32; i++) if (_names[i] == name) _names[i] = null;
        _names[layer] = name;
    }

    public int ByName(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string NameOf(int layer) { Check(layer); return _names[layer] ?? ""; }

    public int Mask(string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = ByName(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        Check(a); Check(b);
        if (Collide(a, b) == collide) return;
        if (collide) { _collidesWith[a] |= 1 << b; _collidesWith[b] |= 1 << a; }
        else { _collidesWith[a] &= ~(1 << b); _collidesWith[b] &= ~(1 << a); }
        _world.RefilterLayers(a, b);
    }

    public bool Collide(int a, int b) { Check(a); Check(b); return (_collidesWith[a] & (1 << b)) != 0; }

    static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }
}

/// <summary>Queries of the current runtime's physics world, filtered by a layer mask. The field is the plane z = 0:
/// x and y are used, z only to cut the sphere of an overlap query with the plane.</summary>
public static class Physics
{
    static PhysicsWorld W => Runtime.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Colliders overlapping a sphere (circle on the field), written into `results`; answers the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false) =>
        W.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => W.OverlapSphere(center, radius, layerMask);

    /// <summary>Every hit along a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0, bool includeTriggers = false) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit along a ray, nearest first, written into `results`; answers the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = ~0, bool includeTriggers = false) =>
        W.RaycastAll(origin, direction, maxDistance, results, layerMask, includeTriggers);

    /// <summary>The nearest hit along a ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Sweeps a box (half extents, rotation about z in degrees) along a direction; the first hit. Colliders the
    /// box overlaps where it starts are not hit.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, float rotationZ = 0, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false) =>
        W.BoxCast(center, halfExtents, direction, out hit, rotationZ, maxDistance, layerMask, includeTriggers);
}
