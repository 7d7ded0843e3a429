/*
 * Loads the hand positions of the tutorial from a content file and hands them to the tutorial
 * manager, replacing both of its point lists in one call.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The tutorial's points as the tutorial file lists them: where to tap the block, where the hand shows building.</summary>
public sealed class TutorialFile
{
    public List<PointContent> TapPoints { get; set; } = new();
    public List<PointContent> BuildPoints { get; set; } = new();
}

public static class TutorialContent
{
    public const string TUTORIAL_FILE = "levels/tutorial.json";

    public static void Apply(TutorialManager tutorial)
    {
        var file = ContentFile.Read<TutorialFile>(TUTORIAL_FILE, "the tutorial shows no points");
        // A null result leaves the lists the manager already holds untouched.
        if (file == null) return;
        tutorial.touchBreakBlockPositions = Points(file.TapPoints, "tap points");
        tutorial.touchBuildWeaponPositions = Points(file.BuildPoints, "build points");
    }

    static List<Vector3> Points(List<PointContent> points, string what)
    {
        var list = new List<Vector3>();
        // The points are flat, so z is filled in: X 2, Y -3 becomes (2, -3, 0).
        foreach (var p in ContentFile.Present(points, $"Tutorial file {what}")) list.Add(new Vector3(p.X, p.Y, 0));
        return list;
    }
}
