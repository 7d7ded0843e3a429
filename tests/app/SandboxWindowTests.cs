using System.Numerics;
using Gearfall.Platform;
using Gearfall.Platform.Tests.Desktop;

namespace Gearfall.App.Tests;

public class SandboxWindowTests
{
    [WindowFact]
    public void ScreenshotShowsTheFallingPictureWhereThePhysicsPutIt()
    {
        using var app = new AppProcess();
        string shot = Path.Combine(app.Folder, "shots", "sandbox.png");
        var (code, output) = app.Run("--scene", "sandbox", "--frames", "240", "--seed", "1", "--screenshot", shot,
            "--data-dir", app.DataDir, "--report", app.ReportPath);
        Assert.True(code == 0, output);
        var picture = Picture.Decode("shot", File.ReadAllBytes(shot));
        var probes = app.Report().GetProperty("probes");
        float P(string name) => (float)probes.GetProperty(name).GetDouble();
        Assert.Equal(P("screenWidth"), picture.Width);
        Assert.Equal(P("screenHeight"), picture.Height);

        // Not blank: the floor, walls, bar and picture give many colours.
        var colours = new HashSet<Color>();
        // Stepping by seven both ways reads about one pixel in 49, which is enough to count
        // distinct colours.
        for (int y = 0; y < picture.Height; y += 7)
            for (int x = 0; x < picture.Width; x += 7) colours.Add(picture.GetPixel(x, y));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the screenshot");

        // The picture's centre, projected with the same camera, shows the heart's red; the sky far above it does not.
        var project = ShotProjection.Of(P("screenWidth"), P("screenHeight"), P("cameraZ"), P("fieldOfView"));
        var centre = project(new Vector3(P("pictureX"), P("pictureY"), 0));
        Assert.True(IsHeartRed(picture.GetPixel((int)centre.X, (int)centre.Y)), $"no picture at its simulated place {centre}");
        var above = project(new Vector3(P("pictureX"), P("pictureY") + 9, 0));
        Assert.False(IsHeartRed(picture.GetPixel((int)above.X, (int)above.Y)));
    }

    /// <summary>A mistyped path makes no trail of folders: only a missing last folder is made.</summary>
    [PrivateDisplayFact]
    public void AScreenshotUnderMissingFoldersMakesNoneAndSaysWhy()
    {
        using var app = new AppProcess();
        using var display = new PrivateDisplay(app.Folder);
        string missing = Path.Combine(app.Folder, "missing");
        string shot = Path.Combine(missing, "deeper", "sandbox.png");
        var (code, output) = app.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--scene", "sandbox", "--frames", "3", "--screenshot", shot, "--data-dir", app.DataDir);

        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains($"Screenshot {shot} could not be written: the folder {missing} does not exist", output);
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// Red must pass one half and also lead green by 0.2 and blue by 0.1, so white and grey fail
    /// however bright they are.
    /// </summary>
    static bool IsHeartRed(Color c) => c.R > 0.5f && c.R > c.G + 0.2f && c.R > c.B + 0.1f;
}
