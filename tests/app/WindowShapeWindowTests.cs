/*
 * Renders the Game scene at four window sizes, from tall and narrow to wide, and samples a few
 * pixels of each screenshot. The wall points are world positions projected with the camera from
 * the run's report, while the card is found by screen arithmetic alone. Brightness decides both:
 * dark enough for a wall, almost white for the card.
 */
using System.Numerics;
using Gearfall.Platform;
using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

/// <summary>The game in a real window of each shape players use: both walls in the picture, the top card at the top edge.</summary>
public class WindowShapeWindowTests
{
    [WindowTheory]
    [InlineData(400, 900)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheWholeFieldAndTheTopCardShowAtEverySize(int width, int height)
    {
        using var app = new AppProcess();
        string shot = Path.Combine(app.Folder, "shot.png");
        var (code, output) = app.Run("--scene", "Game", "--window", $"{width}x{height}", "--frames", "150", "--seed", "1",
            "--screenshot", shot, "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        var picture = Picture.Decode("shot", File.ReadAllBytes(shot));
        Assert.Equal(width, picture.Width);
        Assert.Equal(height, picture.Height);

        var project = ShotProjection.FromProbes(app.Report().GetProperty("probes"));
        // Clamping keeps a point projected outside the picture readable: it samples the nearest
        // edge pixel, and the brightness check decides.
        Color At(Vector2 p) => picture.GetPixel(Math.Clamp((int)p.X, 0, width - 1), Math.Clamp((int)p.Y, 0, height - 1));
        foreach (float y in new[] { -12f, 0f, 10f })
            foreach (float x in new[] { -8.4f, 8.4f })
            {
                var c = At(project(new Vector3(x, y, 0)));
                Assert.True(Brightness(c) < 0.7f, $"no wall at ({x}, {y}) in the {width} x {height} window: {c}");
            }
        // Left of the level number, just under the window's top edge.
        float pixelsPerUnit = Math.Min(width / 1080f, height / 1920f);
        // Rows count from the bottom, so the top edge is height - 1. At 1280 x 720 the scale is
        // min(1.185, 0.375) = 0.375, which gives column 640 - 112.5, cut to 527, and row 719 - 21
        // - 3 = 695.
        var card = picture.GetPixel((int)(width / 2f - 300 * pixelsPerUnit), height - 1 - (int)(0.03f * height) - 3);
        Assert.True(Brightness(card) > 0.97f, $"no top card at the top edge of the {width} x {height} window: {card}");
    }

    static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}
