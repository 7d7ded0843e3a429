/*
 * Draws a few coloured shapes in a real window and checks the pixels where they overlap. A
 * component fills the draw list, the host runs three frames and saves a screenshot, and the test
 * decodes it and samples three points. Expected colours follow from the order in which the shapes
 * lie over each other.
 */
using System.Numerics;
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>Flat shapes are drawn without a texture, and opaque ones without blending: an opaque shape hides what is
/// under it, a see-through one still lets it show.</summary>
// One window per process.
[Collection(ProcessWide.Name)]
public class FlatShapeTests
{
    static readonly Color Blue = new(0f, 0f, 1f), Green = new(0f, 1f, 0f), HalfRed = new(1f, 0f, 0f, 0.5f);

    [WindowFact]
    public void OpaqueShapesHideWhatIsUnderThemAndSeeThroughOnesMixWithIt()
    {
        string folder = Directory.CreateTempSubdirectory("gearfall-flat-").FullName;
        try
        {
            string shot = Path.Combine(folder, "flat.png");
            var runtime = new Runtime(headless: false);
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            new SceneObject("Shapes").AddComponent<Shapes>();

            var options = new DesktopHostOptions { Frames = 3, ScreenshotPath = shot, RestoresGeometry = false };
            Assert.Equal(HostStopReason.FramesDone, new DesktopHost(runtime, options).Run());

            // At (150, 150) half-red lies over blue, so each gives half: (0.5, 0, 0.5). At (250,
            // 150) the green rectangle covers both and must show unmixed.
            var picture = Picture.Decode("shot", File.ReadAllBytes(shot));
            // Picture rows count from the bottom, as the UI does.
            AssertNear(new Color(0.5f, 0f, 0.5f), picture.GetPixel(150, 150), "a see-through rectangle over an opaque one");
            AssertNear(Green, picture.GetPixel(250, 150), "an opaque rectangle over a see-through one");
            // The middle of the 540 by 960 picture, where the particle lies in front of the cube.
            // The limits are loose and ask that both colours show.
            var particleOverTile = picture.GetPixel(270, 480);
            Assert.True(particleOverTile.R > 0.4f && particleOverTile.B > 0.3f, $"a see-through particle over a blue tile shows both: {particleOverTile}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each channel may be off by less than 0.03, about 7 steps of 255. Alpha is not compared.
    /// </summary>
    static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.03f && MathF.Abs(expected.G - actual.G) < 0.03f && MathF.Abs(expected.B - actual.B) < 0.03f,
            $"{what}: expected {expected}, got {actual}");

    sealed class Shapes : Component, IDrawable
    {
        public void Draw(DrawList list)
        {
            // The camera looks from z = -10, so the particle at z = -1 is nearer than this cube at
            // z = 2.
            list.Cubes.Add(new CubeDraw { Position = new Vector3(0, 0, 2), Size = 4, Color = Blue });
            list.Particles.Add(new ParticleDraw { Position = new Vector3(0, 0, -1), Size = 1, Color = HalfRed });
            list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 100, Y = 100, Width = 200, Height = 100, Color = Blue });
            // Added after the blue rectangle of the same size and before the green one, and the
            // expected colours depend on that order.
            list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 100, Y = 100, Width = 200, Height = 100, Color = HalfRed });
            list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 200, Y = 100, Width = 100, Height = 100, Color = Green });
        }
    }
}
