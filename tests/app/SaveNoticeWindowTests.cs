using Gearfall.Platform;

namespace Gearfall.App.Tests;

public class SaveNoticeWindowTests
{
    /// <summary>The window shows the notice at its foot while saving fails: the title's amber on the notice's dark face.</summary>
    [PrivateDisplayFact]
    public void TheWindowShowsThatProgressIsNotBeingSaved()
    {
        using var app = new AppProcess();
        using var display = new PrivateDisplay(app.Folder);
        Directory.CreateDirectory(Path.Combine(app.DataDir, "preferences.json"));
        string shot = Path.Combine(app.Folder, "notice.png");

        var (code, output) = app.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--frames", "120", "--seed", "1", "--screenshot", shot, "--data-dir", app.DataDir);

        Assert.True(code == 1, $"exit {code}:\n{output}");
        var picture = Picture.Decode("shot", File.ReadAllBytes(shot));
        float unit = Math.Min(picture.Width, picture.Height);
        // Picture rows count from the bottom, as the screen's y does.
        int bottom = (int)(unit * 0.025f), top = (int)(unit * 0.145f);
        int amber = 0, dark = 0;
        for (int y = bottom; y < top; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.R > 0.9f && c.G > 0.7f && c.B < 0.55f) amber++;
                if (c.R < 0.3f && c.G < 0.25f && c.B < 0.25f && c.R >= c.B) dark++;
            }
        Assert.True(amber > 200 && dark > picture.Width * 10, $"no notice at the foot of the window: {amber} amber, {dark} dark pixels");
    }
}
