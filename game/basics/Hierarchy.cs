using Gearfall.Platform;

namespace Gearfall.Game;

public static class Hierarchy
{
    /// <summary>True when `transform` is `ancestor` or lies somewhere below it.</summary>
    public static bool IsUnder(Transform transform, Transform? ancestor)
    {
        if (ancestor == null) return false;
        for (var t = transform; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }
}
