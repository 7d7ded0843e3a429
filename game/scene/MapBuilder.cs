/*
 * Turns map layouts into scene objects under one root, giving walls and pegs a collider and drawn
 * cubes and leaving gears to GearBuilder. MapTemplates calls it from its registered templates with
 * layouts it has already checked; the wall code divides by the thickness and relies on that.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Builds the scene objects of a layout: static walls drawn as rows of cubes, pegs, and spinning gears.</summary>
static class MapBuilder
{
    /// <summary>
    /// Cube side per unit of radius: a peg of radius 0.5 is drawn 0.85 wide, a little narrower than
    /// its collider's diameter of 1.
    /// </summary>
    const float PEG_DRAWN = 1.7f;

    /// <summary>
    /// All layouts share one root and one set of colours, so a frame passed along with a map is
    /// drawn in that map's looks.
    /// </summary>
    public static SceneObject Build(string name, MapLooks looks, params MapContent[] layouts)
    {
        var root = new SceneObject(name);
        foreach (var layout in layouts)
        {
            foreach (var wall in layout.Walls) AddWall(root.Transform, wall, looks);
            foreach (var peg in layout.Pegs) AddPeg(root.Transform, peg, looks);
            foreach (var gear in layout.Gears) GearBuilder.Build(root.Transform, gear, looks);
        }
        return root;
    }

    static void AddWall(Transform parent, WallContent w, MapLooks looks)
    {
        var from = new Vector2(w.X1, w.Y1);
        var to = new Vector2(w.X2, w.Y2);
        float length = Vector2.Distance(from, to);
        var mid = (from + to) / 2;
        var wall = new SceneObject("Wall", parent);
        wall.Transform.LocalPosition = new Vector3(mid, 0);
        // Atan2 gives radians, turned into degrees here: a wall from (0, 0) to (3, 3) is turned by
        // 45. The collider and cubes can then be laid along the local x axis.
        wall.Transform.LocalRotation = Angles.AboutZ(MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI);
        wall.AddComponent<BoxCollider>().Size = new Vector3(length, w.Thickness, 1f);

        // Cubes as thick as the wall, overlapping a little so the row has no seams.
        int count = Math.Max(1, (int)MathF.Ceiling(length / w.Thickness - 0.01f));
        // Never more than about the thickness: length 5.5 at thickness 1 gives 6 cubes 0.917
        // apart. The 0.01 taken off above keeps a rounding error on length 5 from adding a sixth
        // cube.
        float step = length / count;
        for (int i = 0; i < count; i++)
        {
            var cube = new SceneObject("Cube", wall.Transform);
            cube.Transform.LocalPosition = new Vector3(-length / 2 + step * (i + 0.5f), 0, 0);
            var look = cube.AddComponent<CubeRenderer>();
            look.Size = w.Thickness;
            look.Color = i % 2 == 0 ? looks.Wall : looks.Accent;
        }
    }

    static void AddPeg(Transform parent, PegContent p, MapLooks looks)
    {
        var peg = new SceneObject("Peg", parent);
        peg.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        peg.AddComponent<SphereCollider>().Radius = p.Radius;
        var look = peg.AddComponent<CubeRenderer>();
        look.Size = p.Radius * PEG_DRAWN;
        look.Color = looks.Accent;
    }
}
