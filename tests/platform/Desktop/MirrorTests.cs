using System.Numerics;
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>An "L" drawn as tiles, as a picture and as UI must read the right way round on screen: foot at the bottom, to the right.</summary>
// One window per process.
[Collection(ProcessWide.Name)]
public class MirrorTests
{
    static readonly Color Red = new(0.9f, 0.1f, 0.1f);

    public enum Drawn { Tiles, Picture, Ui }

    [WindowTheory]
    [InlineData(Drawn.Tiles)]
    [InlineData(Drawn.Picture)]
    [InlineData(Drawn.Ui)]
    public void AnLShowsItsFootAtTheBottomRight(Drawn drawn)
    {
        string shot = Path.Combine(Directory.CreateTempSubdirectory("gearfall-mirror-").FullName, "shots", "l.png");
        try
        {
            var runtime = new Runtime(headless: false);
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            new SceneObject("L").AddComponent(new LetterL(drawn));

            var reason = new DesktopHost(runtime, new DesktopHostOptions { Frames = 3, ScreenshotPath = shot }).Run();

            Assert.Equal(HostStopReason.FramesDone, reason);
            var (bottomRight, topRight, left, right) = RedExtents(Picture.Decode("shot", File.ReadAllBytes(shot)));
            float middle = (left + right) / 2f;
            Assert.True(bottomRight > middle, $"the foot should reach the right: bottom band ends at x={bottomRight}, L spans {left}..{right}");
            Assert.True(topRight < middle, $"the bar should stand on the left: top band ends at x={topRight}, L spans {left}..{right}");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(shot))!, recursive: true);
        }
    }

    /// <summary>Rightmost red pixel in the bottom and top fifth of the red area, and the area's left and right edges.</summary>
    static (int BottomRight, int TopRight, int Left, int Right) RedExtents(Picture shot)
    {
        var red = new List<(int X, int Y)>();
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.R > 0.3f && c.R > 2 * c.G && c.R > 2 * c.B) red.Add((x, y));
            }
        Assert.NotEmpty(red);
        int bottom = red.Min(p => p.Y), top = red.Max(p => p.Y);
        int band = (top - bottom) / 5;
        return (red.Where(p => p.Y <= bottom + band).Max(p => p.X),
                red.Where(p => p.Y >= top - band).Max(p => p.X),
                red.Min(p => p.X), red.Max(p => p.X));
    }

    /// <summary>A bar of five and a foot of two more to its right (+x) at the bottom.</summary>
    sealed class LetterL(Drawn drawn) : Component, IDrawable
    {
        static readonly (int X, int Y)[] Cells = [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (2, 0)];

        public void Draw(DrawList list)
        {
            switch (drawn)
            {
                case Drawn.Tiles:
                    foreach (var (x, y) in Cells)
                        list.Cubes.Add(new CubeDraw { Position = new Vector3(x - 1, y - 2, 0), Size = 0.95f, Color = Red });
                    break;
                case Drawn.Picture:
                    list.Sprites.Add(new SpriteDraw { Picture = PictureOfL(), Position = Vector3.Zero, Size = new Vector2(3, 5), Tint = Color.White });
                    break;
                case Drawn.Ui:
                    foreach (var (x, y) in Cells)
                        list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 100 + x * 60, Y = 100 + y * 60, Width = 58, Height = 58, Color = Red });
                    break;
            }
        }

        static Picture PictureOfL()
        {
            const int w = 3, h = 5;
            var rgba = new byte[w * h * 4];
            foreach (var (x, y) in Cells)
            {
                // Rows run top-down in the buffer; the cells count y from the bottom.
                int i = ((h - 1 - y) * w + x) * 4;
                rgba[i] = 230; rgba[i + 1] = 25; rgba[i + 2] = 25; rgba[i + 3] = 255;
            }
            return new Picture("L", w, h, rgba);
        }
    }
}
