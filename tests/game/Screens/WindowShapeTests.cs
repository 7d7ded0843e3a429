using System.Numerics;
using Gearfall.Game.Tests.Scene;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Screens;

/// <summary>The game scene at the window shapes players use: the field, the top card and the dims fit each one.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Sizes => new() { { 400, 900 }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>With a short wide window too, where the field's height alone sets the framing.</summary>
    public static TheoryData<int, int> FieldSizes => new() { { 400, 900 }, { 540, 960 }, { 1280, 720 }, { 1200, 600 }, { 1920, 1080 } };

    static GameHarness PlayingIn(int width, int height)
    {
        var store = new PreferenceStore();
        store.SetInt("Current Level", 3);
        var game = new GameHarness(store);
        var camera = Camera.Main!;
        camera.ScreenWidth = width;
        camera.ScreenHeight = height;
        game.StartPlaying();
        return game;
    }

    [Theory]
    [MemberData(nameof(FieldSizes))]
    public void Both_walls_and_the_floor_are_in_view_with_the_camera_still_on_the_axis(int width, int height)
    {
        var game = PlayingIn(width, height);
        var camera = Camera.Main!;
        Assert.Equal(0f, camera.Transform.Position.X);
        Assert.Equal(0f, camera.Transform.Position.Y);
        Assert.True(camera.Transform.Position.Z < 0);

        // The outer faces of the side walls, from the floor up to where pictures drop in.
        var walls = game.Manager.curMap!.GetComponentsInChildren<BoxCollider>();
        float outer = walls.Max(w => MathF.Abs(w.Transform.Position.X) + w.Size.Y / 2);
        for (float y = -15f; y <= 15f; y += 5f)
            foreach (float x in new[] { -outer, outer })
            {
                var s = camera.WorldToScreenPoint(new Vector3(x, y, 0));
                Assert.InRange(s.X, 0f, width);
                Assert.InRange(s.Y, 0f, height);
            }

        // The floor row whole, with air under it: its lowest face and both its ends.
        var floor = walls.OrderBy(w => w.Transform.Position.Y).First();
        float bottom = floor.Transform.Position.Y - floor.Size.Y / 2;
        float margin = 0.01f * height;
        foreach (float x in new[] { -outer, 0f, outer })
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, bottom, 0));
            Assert.True(s.Y >= margin, $"the floor's face at ({x}, {bottom}) is {s.Y:0.0} px from the bottom edge of {width} x {height}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_top_card_stays_at_the_top_edge_and_its_text_is_legible(int width, int height)
    {
        var game = PlayingIn(width, height);
        var card = game.Screen.topElements.Find("Panel")!.Owner.GetComponent<Box>()!;
        var (_, y, _, h) = card.ScreenRect;
        // The gap above the card may be 3% of the height, 27 px at 900, and must not be negative,
        // which would mean the card is cut off.
        Assert.InRange(height - (y + h), 0f, 0.03f * height);

        foreach (var label in game.Screen.topElements.Owner.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0))
        {
            // Scales the font size by drawn height over layout height: size 30 in a label 60 high
            // that is drawn 30 px high gives 15 px.
            float pixels = label.FontSize * label.ScreenRect.Height / label.Size.Y;
            Assert.True(pixels >= 12f, $"\"{label.Text}\" is {pixels:0.0} px tall at {width} x {height}");
        }
    }

    /// <summary>Each counter of the top card says what it counts, and no two of its texts run into each other.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_top_cards_counters_are_labelled_and_its_texts_keep_apart(int width, int height)
    {
        var game = PlayingIn(width, height);
        game.Frames(2);
        var labels = game.Screen.topElements.Owner.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0).ToList();
        Assert.EndsWith(" tiles broken", game.Screen.levelProgressText.Text);
        Assert.Contains(labels, l => l.Text == "coins to the next card");
        Assert.Contains(labels, l => l.Text == "cards waiting");

        // The text's own extent: as wide as its letters (an estimate without font metrics), as tall as its font.
        (float X, float Y, float W, float H) Extent(Label l)
        {
            var r = l.ScreenRect;
            float perUnit = r.Height / l.Size.Y;
            float w = Math.Min(l.TextWidth, l.Size.X) * perUnit, h = l.FontSize * perUnit;
            return (r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
            {
                var (a, b) = (Extent(labels[i]), Extent(labels[j]));
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"\"{labels[i].Text}\" and \"{labels[j].Text}\" run into each other at {width} x {height}");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_dialogs_dim_covers_the_whole_window(int width, int height)
    {
        var game = PlayingIn(width, height);
        game.Screen.ShowReplayDialog();
        game.Frames(30);
        var shade = game.Screen.replayDialog.Owner.GetComponentsInChildren<Box>().First(b => b.Name == "Shade");
        var (x, y, w, h) = shade.ScreenRect;
        // Half a pixel of slack on each side allows for rounding.
        Assert.True(x <= 0.5f && y <= 0.5f && x + w >= width - 0.5f && y + h >= height - 0.5f, $"dim covers ({x}, {y}, {w}, {h}) of {width} x {height}");
    }
}
