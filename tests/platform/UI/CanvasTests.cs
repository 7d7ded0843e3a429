/*
 * Checks where and how UI elements are drawn by reading the draw list that UiScene exposes after a
 * frame. Each test builds its own scene, adds widgets, runs one frame and compares positions,
 * sizes, colours or order. The cases cover fitting the canvas to the window, markers placed at
 * world points, group alpha and slider fill.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The canvas is 1080 by 1920 units with its origin at the screen centre and y upwards. For a
    /// 1920 by 1080 window the scale is 1080 / 1920 = 0.5625, so x = 540 lands at 960 + 540 *
    /// 0.5625 = 1263.75 and y = -960 at 540 - 540 = 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 270, 480, 0.5)]
    [InlineData(540, 960, 540, 960, 540, 960, 0.5)]
    // A wide window: the reference canvas is fitted by its height.
    [InlineData(1920, 1080, 0, 960, 960, 1080, 0.5625)]
    [InlineData(1920, 1080, 540, -960, 1263.75, 0, 0.5625)]
    public void CanvasUnitsMapToTheFittedScreen(float screenW, float screenH, float x, float y, float centreX, float centreY, float pixelsPerUnit)
    {
        var scene = new UiScene(screenW, screenH);
        var label = scene.Add<Label>("Title", x, y, 200, 100);
        label.Text = "Level 1";
        scene.Frame();

        var drawn = Assert.Single(scene.Ui);
        Assert.Equal(centreX, drawn.X + drawn.Width / 2, 2);
        Assert.Equal(centreY, drawn.Y + drawn.Height / 2, 2);
        Assert.Equal(200 * pixelsPerUnit, drawn.Width, 3);
        Assert.Equal(100 * pixelsPerUnit, drawn.Height, 3);
        // The label's font size is not set here, so 48 is its default, scaled like the box.
        Assert.Equal(48 * pixelsPerUnit, drawn.FontSize, 3);
    }

    [Theory]
    [InlineData(3, -4, 0, 1)]
    [InlineData(-2.5, 6, -1, 0.5)]
    [InlineData(0, 0, 0, 2)]
    public void MarkerDrawsWhereItsWorldPointProjects(float x, float y, float z, float parentScale)
    {
        var scene = new UiScene();
        var layer = new SceneObject("Markers", scene.Canvas.Transform);
        layer.Transform.LocalScale = new Vector3(parentScale);
        var marker = scene.Add<Box>("Marker", 0, 0, 120, 80, layer.Transform);
        var world = new Vector3(x, y, z);
        // Setting the world position must cancel the parent's scale: the scale changes the
        // marker's size but not the point it marks. With a parent scale of 0.5 the width is 120 *
        // 0.5 * 0.5 = 30 pixels.
        marker.Transform.Position = world;
        scene.Frame();

        var expected = scene.Camera.WorldToScreenPoint(world);
        var drawn = Assert.Single(scene.Ui);
        Assert.Equal(expected.X, drawn.X + drawn.Width / 2, 2);
        Assert.Equal(expected.Y, drawn.Y + drawn.Height / 2, 2);
        Assert.Equal(120 * parentScale * 0.5f, drawn.Width, 3);
        Assert.Equal(80 * parentScale * 0.5f, drawn.Height, 3);
        Assert.Equal((drawn.X, drawn.Y, drawn.Width, drawn.Height), marker.ScreenRect);
        Assert.True(marker.ContainsScreenPoint(new Vector2(expected.X, expected.Y)));
        // One pixel left of the drawn edge must already miss, so the hit area matches the drawn
        // one.
        Assert.False(marker.ContainsScreenPoint(new Vector2(drawn.X - 1, expected.Y)));
    }

    [Fact]
    public void DrawsInTreeOrderSkippingInactiveAndMultiplyingGroupAlpha()
    {
        var scene = new UiScene();
        var outer = scene.Add<Box>("Outer", 0, 0, 100, 100);
        outer.Color = new Color(0.1f, 0, 0);
        outer.Owner.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = scene.Add<Box>("Inner", 0, 0, 100, 100, outer.Transform);
        inner.Color = new Color(0.2f, 0, 0, 0.5f);
        inner.Owner.AddComponent<UiGroup>().Alpha = 0.4f;
        var hidden = scene.Add<Box>("Hidden", 0, 0, 100, 100);
        hidden.Owner.SetActive(false);
        var last = scene.Add<Box>("Last", 0, 0, 100, 100);
        last.Color = new Color(0.3f, 0, 0);
        scene.Frame();

        // The red value tells the boxes apart. Inner's alpha is its own 0.5 times its group's 0.4
        // times the outer group's 0.5, which is 0.1; rounding hides the float error in that
        // product.
        var drawn = scene.Ui.Select(d => (d.Color.R, MathF.Round(d.Color.A, 4))).ToArray();
        Assert.Equal(new[] { (0.1f, 0.5f), (0.2f, 0.1f), (0.3f, 1f) }, drawn);
    }

    /// <summary>
    /// The fill is the value's share of the range, held between 0 and 1: 50 of 0 to 200 gives 0.25,
    /// and 15 of 0 to 10 gives 1. Equal bounds must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0.25, 0.25)]
    [InlineData(0, 200, 50, 0.25)]
    [InlineData(0, 10, 15, 1)]
    [InlineData(10, 20, 0, 0)]
    [InlineData(5, 5, 5, 0)]
    public void SliderFillFollowsItsValueBetweenTheBounds(float min, float max, float value, float fill)
    {
        var scene = new UiScene();
        var slider = scene.Add<Slider>("Bar", 0, 0, 400, 40);
        // The value is set before its bounds, so 50 must not be lost to whatever range the slider
        // starts with.
        slider.Value = value;
        slider.MinValue = min;
        slider.MaxValue = max;
        scene.Frame();

        var track = scene.Ui[0];
        // The track is drawn first and the fill second; with no second item the fill counts as
        // zero.
        float shown = scene.Ui.Count > 1 ? scene.Ui[1].Width / track.Width : 0f;
        Assert.Equal(fill, shown, 4);
        Assert.Equal(track.X, scene.Ui[^1].X);
    }
}
