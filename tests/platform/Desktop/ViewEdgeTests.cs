using System.Numerics;
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>What lies wholly beside the view is left out of the drawing; what the window's edges cut must still show
/// the part inside, turned or not, in a tall window and a wide one.</summary>
// One window per process.
[Collection(ProcessWide.Name)]
public class ViewEdgeTests
{
    const float CameraDistance = 10f;
    static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    public enum Drawn { Tile, Picture, Particle }

    [WindowTheory]
    [InlineData(Drawn.Tile, 540, 960)]
    [InlineData(Drawn.Tile, 960, 540)]
    [InlineData(Drawn.Picture, 540, 960)]
    [InlineData(Drawn.Picture, 960, 540)]
    [InlineData(Drawn.Particle, 540, 960)]
    [InlineData(Drawn.Particle, 960, 540)]
    public void ShapesCutByEachEdgeShowThePartInside(Drawn drawn, int width, int height)
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-edges-").FullName;
        try
        {
            string shot = Path.Combine(folder, "edges.png");
            var runtime = new Runtime(headless: false);
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, -CameraDistance);
            camera.AddComponent<Camera>();
            new SceneObject("Edges").AddComponent(new ShapesOnTheEdges(drawn));

            var options = new DesktopHostOptions { Frames = 3, ScreenshotPath = shot, Width = width, Height = height, RestoresGeometry = false };
            Assert.Equal(HostStopReason.FramesDone, new DesktopHost(runtime, options).Run());

            var picture = Picture.Decode("shot", File.ReadAllBytes(shot));
            Assert.Equal((width, height), (picture.Width, picture.Height));
            var red = RedPixels(picture);
            const int border = 3;
            Assert.True(red.Any(p => p.X < border), "nothing shows at the left edge");
            Assert.True(red.Any(p => p.X >= width - border), "nothing shows at the right edge");
            Assert.True(red.Any(p => p.Y < border), "nothing shows at one of the top and bottom edges");
            Assert.True(red.Any(p => p.Y >= height - border), "nothing shows at the other of the top and bottom edges");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static List<(int X, int Y)> RedPixels(Picture shot)
    {
        var red = new List<(int X, int Y)>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R > 0.3f && c.R > 2 * c.G && c.R > 2 * c.B) red.Add((x, y));
            }
        return red;
    }

    /// <summary>One shape beyond each edge of the view, its centre outside: a turned tile or picture reaches in only with
    /// a corner, a particle (never turned) with a strip of its side.</summary>
    sealed class ShapesOnTheEdges(Drawn drawn) : Component, IDrawable
    {
        const float Side = 1f;

        public void Draw(DrawList list)
        {
            var camera = Camera.Main!;
            float halfHeight = CameraDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float halfWidth = halfHeight * camera.ScreenWidth / camera.ScreenHeight;
            // A corner of a square turned by 45 degrees reaches 0.71 sides from its centre; its side only 0.5.
            float beyond = drawn == Drawn.Particle ? 0.3f * Side : 0.6f * Side;
            foreach (var centre in new[] { new Vector2(halfWidth + beyond, 0), new Vector2(-halfWidth - beyond, 0), new Vector2(0, halfHeight + beyond), new Vector2(0, -halfHeight - beyond) })
            {
                var position = new Vector3(centre, 0);
                switch (drawn)
                {
                    case Drawn.Tile:
                        // The face toward the camera lies half a side in front of the tile's centre: put it in the plane z = 0.
                        list.Cubes.Add(new CubeDraw { Position = position + new Vector3(0, 0, Side / 2), Size = Side, RotationZ = 45, Color = Red });
                        break;
                    case Drawn.Picture:
                        list.Sprites.Add(new SpriteDraw { Picture = RedSquare, Position = position, Size = new Vector2(Side), RotationZ = 45, Tint = Color.White });
                        break;
                    case Drawn.Particle:
                        list.Particles.Add(new ParticleDraw { Position = position, Size = Side, Color = Red });
                        break;
                }
            }
        }

        static readonly Picture RedSquare = new("red", 2, 2, [.. Enumerable.Repeat<byte[]>([230, 25, 25, 255], 4).SelectMany(p => p)]);
    }
}
