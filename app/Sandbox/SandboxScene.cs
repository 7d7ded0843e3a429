/*
 * Builds a small physics playground and lets clicks take its picture apart. Build names the two
 * tile layers, then places the camera, walls, spinning bar, picture body and click handler.
 * Picture tiles start as children of one Rigidbody on AttachedLayer; each frame ClickKnocker looks
 * for a press, queries that layer alone and turns one hit tile into a body on LooseLayer. The
 * layer is therefore what marks a tile as still attached, and both classes must agree on it.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.App.Sandbox;

/// <summary>A development scene that shows the whole runtime at a glance: a picture falls as one compound body onto a floor,
/// a kinematic bar spins, and clicks knock single cubes loose into bodies of their own.</summary>
public static class SandboxScene
{
    public const string Name = "sandbox";
    public const int AttachedLayer = 7;
    public const int LooseLayer = 8;
    public const float TileSpacing = 0.25f;
    public const string PicturePath = "Image/Item/Sandbox";
    public const string PictureName = "Picture";
    static readonly Color WallColor = new(0.55f, 0.62f, 0.72f);
    static readonly Color BarColor = new(0.95f, 0.55f, 0.2f);

    public static readonly Vector3 PictureStart = new(-3f, 4f, 0);

    public static void Build()
    {
        Layers.Name(AttachedLayer, "Tile");
        Layers.Name(LooseLayer, "LooseTile");

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -26);
        camera.AddComponent<Camera>();

        StaticBlock("Floor", new Vector3(0, -13, 0), new Vector2(16, 1));
        StaticBlock("Left Wall", new Vector3(-8, -4, 0), new Vector2(1, 18));
        StaticBlock("Right Wall", new Vector3(8, -4, 0), new Vector2(1, 18));

        SpinningBar(new Vector3(4.5f, -8f, 0), length: 4f, degreesPerSecond: 90f);

        var picture = Resources.LoadPicture(PicturePath);
        if (picture == null) Log.Error($"Sandbox picture {PicturePath} is missing; the scene has no falling body");
        else PictureBody(picture, PictureStart);

        new SceneObject("Knocker").AddComponent<ClickKnocker>();
    }

    /// <summary>A static box drawn as a row of cubes.</summary>
    static void StaticBlock(string name, Vector3 centre, Vector2 size)
    {
        var block = new SceneObject(name);
        block.Transform.Position = centre;
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 1);
        FillWithCubes(block, size, WallColor);
    }

    /// <summary>
    /// Being kinematic, the bar turns at its set angular velocity and is not pushed by what lands
    /// on it. One box does the colliding; the cubes are only drawn.
    /// </summary>
    static void SpinningBar(Vector3 centre, float length, float degreesPerSecond)
    {
        var bar = new SceneObject("Spinning Bar");
        bar.Transform.Position = centre;
        var body = bar.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.AngularVelocityZ = degreesPerSecond;
        bar.AddComponent<BoxCollider>().Size = new Vector3(length, TileSpacing, 1);
        FillWithCubes(bar, new Vector2(length, TileSpacing), BarColor);
    }

    /// <summary>
    /// Covers size with a centred grid of drawn cubes that carry no colliders. The 16 x 1 floor
    /// gives 64 columns and 4 rows; a side shorter than one spacing still gets one cube.
    /// </summary>
    static void FillWithCubes(SceneObject parent, Vector2 size, Color color)
    {
        int columns = Math.Max(1, (int)MathF.Round(size.X / TileSpacing));
        int rows = Math.Max(1, (int)MathF.Round(size.Y / TileSpacing));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var cube = new SceneObject("Cube", parent.Transform);
                // Offsets run symmetrically about the parent: with 64 columns the centres go from
                // -7.875 to 7.875, so the outer faces meet the box edges at -8 and 8.
                cube.Transform.LocalPosition = new Vector3((c - (columns - 1) / 2f) * TileSpacing, (r - (rows - 1) / 2f) * TileSpacing, 0);
                var look = cube.AddComponent<CubeRenderer>();
                look.Color = color;
                look.Size = TileSpacing;
            }
    }

    /// <summary>One tile per opaque pixel, all fixtures of one dynamic body.</summary>
    public static SceneObject PictureBody(Picture picture, Vector3 position)
    {
        var shape = new SceneObject(PictureName);
        shape.Transform.Position = position;
        // Mass counts the whole rectangle at 0.05 per pixel, transparent ones included: a 32 x 32
        // picture weighs 51.2.
        shape.AddComponent<Rigidbody>().Mass = picture.Width * picture.Height * 0.05f;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var pixel = picture.GetPixel(x, y);
                // Only alpha 0 leaves a gap; a faint pixel still becomes a full tile, drawn with
                // its alpha set to 1.
                if (pixel.A == 0) continue;
                var tile = new SceneObject("Tile", shape.Transform) { Layer = AttachedLayer };
                // Integer division puts pixel Width / 2 on the body's origin: at width 32, x runs
                // from -4 to 3.75.
                tile.Transform.LocalPosition = new Vector3((x - picture.Width / 2) * TileSpacing, (y - picture.Height / 2) * TileSpacing, 0);
                tile.Transform.LocalScale = new Vector3(TileSpacing);
                tile.AddComponent<SphereCollider>().Radius = 0.5f;
                tile.AddComponent<CubeRenderer>().Color = pixel.WithAlpha(1);
            }
        return shape;
    }
}

/// <summary>A click on the picture knocks the cube under the pointer loose: it becomes a body of its own and darkens.</summary>
public sealed class ClickKnocker : Component
{
    readonly List<Collider> _hits = new();

    protected override void OnFrame()
    {
        if (!Input.PrimaryDown || Camera.Main is not { } camera) return;
        var point = camera.ScreenToFieldPoint(Input.PointerPosition);
        _hits.Clear();
        // The mask 1 << 7 admits attached tiles only, so walls, the bar and tiles already loose
        // are not hit.
        Physics.OverlapSphere(point, 0.25f, _hits, 1 << SandboxScene.AttachedLayer);
        foreach (var hit in _hits)
        {
            // Skips hits that no longer exist; the break below limits a click to one tile, even
            // when the sphere overlaps several.
            if (!hit.Exists) continue;
            KnockLoose(hit.Owner);
            break;
        }
    }

    static void KnockLoose(SceneObject tile)
    {
        // Leaves the picture before getting a Rigidbody of its own, keeping its world placement so
        // that it does not jump.
        tile.Transform.SetParent(null, keepWorld: true);
        // From here on the click query passes this tile over, so it cannot be given a second
        // Rigidbody.
        tile.Layer = SandboxScene.LooseLayer;
        tile.AddComponent<Rigidbody>().Mass = 0.05f;
        if (tile.GetComponent<CubeRenderer>() is { } look) look.Color = look.Color.Scaled(0.55f);
    }
}
