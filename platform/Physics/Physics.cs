using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Layer names and the layer collision matrix.</summary>
public static class Layers
{
    /// <summary>Gives a layer its name (layers 0..31).</summary>
    public static void Name(int layer, string name) => throw new NotImplementedException();
    /// <summary>The layer with this name, or -1.</summary>
    public static int ByName(string name) => throw new NotImplementedException();
    /// <summary>A mask of the named layers.</summary>
    public static int Mask(params string[] names) => throw new NotImplementedException();
    /// <summary>Whether bodies on the two layers meet (default: all meet).</summary>
    public static void SetCollision(int a, int b, bool collide) => throw new NotImplementedException();
    public static bool Collide(int a, int b) => throw new NotImplementedException();
}

/// <summary>Queries of the current runtime's physics world, filtered by a layer mask.</summary>
public static class Physics
{
    public static Vector3 Gravity { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Colliders overlapping a sphere (circle on the field), written into `results`; answers the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false) => throw new NotImplementedException();

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => throw new NotImplementedException();

    /// <summary>Every hit along a ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0) => throw new NotImplementedException();

    /// <summary>Sweeps a box (half extents, rotation about z in degrees) along a direction; the first hit.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, float rotationZ = 0, float maxDistance = float.PositiveInfinity, int layerMask = ~0) => throw new NotImplementedException();
}
