/*
 * Drives a Button with simulated pointer input and counts its clicks. The constructor places one
 * button at the canvas centre and runs a frame; tests then press, release or tap through UiScene
 * and compare the counter. Other widgets are laid over the button to see which one gets the input,
 * and a scaled parent shows that hit testing follows the size on screen.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// A screen point near a corner, well clear of the centred button.
    /// </summary>
    static readonly Vector2 Off = new(20, 20);

    readonly UiScene _scene = new();
    readonly Button _button;
    int _clicks;

    public ButtonTests()
    {
        _button = _scene.Add<Button>("Play", 0, 0, 300, 120);
        _button.Clicked += () => _clicks++;
        _scene.Frame();
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void ClicksOnlyWhenPressAndReleaseAreBothOnIt(bool pressOn, bool releaseOn, int clicks)
    {
        var on = UiScene.Centre(_button);
        _scene.Press(pressOn ? on : Off);
        _scene.Frame();
        _scene.Release(releaseOn ? on : Off);
        _scene.Frame();
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void QuickClickBetweenFramesClicksOnce()
    {
        _scene.Runtime.Input.Pointer = UiScene.Centre(_button);
        _scene.Runtime.Input.ClickedBetweenFrames = true;
        _scene.Frame();
        // The second frame checks that the click is used up by the first; the test itself does not
        // reset the flag.
        _scene.Frame();
        Assert.Equal(1, _clicks);
    }

    /// <summary>
    /// NotInteractable covers nothing: it switches off the fixture's own button. The others
    /// describe what is laid over it.
    /// </summary>
    public enum Cover { None, InputBox, PlainBox, OtherButton, NotInteractable }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.PlainBox, 1)]
    [InlineData(Cover.InputBox, 0)]
    [InlineData(Cover.OtherButton, 0)]
    [InlineData(Cover.NotInteractable, 0)]
    public void OnlyTheTopmostWidgetTakingInputGetsThePress(Cover cover, int clicks)
    {
        int coverClicks = 0;
        if (cover == Cover.NotInteractable) _button.Interactable = false;
        else if (cover == Cover.OtherButton) _scene.Add<Button>("Over", 0, 0, 100, 100).Clicked += () => coverClicks++;
        else if (cover != Cover.None) _scene.Add<Box>("Shade", 0, 0, 1080, 1920).TakesInput = cover == Cover.InputBox;

        _scene.Tap(UiScene.Centre(_button));
        Assert.Equal(clicks, _clicks);
        Assert.Equal(cover == Cover.OtherButton ? 1 : 0, coverClicks);
    }

    [Fact]
    public void ADialogBodyScaledUpGrowsItsButtonOnScreen()
    {
        var body = new SceneObject("Body", _scene.Canvas.Transform);
        // Off the fixture's button, so only this one can be hit.
        body.Transform.LocalPosition = new Vector3(0, 600, 0);
        var inner = _scene.Add<Button>("Ok", 0, 0, 100, 100, body.Transform);
        int clicks = 0;
        inner.Clicked += () => clicks++;
        // At this scale the button is 10 canvas units wide and reaches 5 from its centre, so a tap
        // 60 units out misses.
        body.Transform.LocalScale = new Vector3(0.1f);
        // 60 canvas units out is inside the grown button only.
        var edge = UiScene.Centre(inner) + new Vector2(60 * 0.5f, 0);
        _scene.Tap(edge);
        Assert.Equal(0, clicks);

        Tweens.Scale(body.Transform, 2f, 0.1f);
        for (int i = 0; i < 10; i++) _scene.Frame();
        // Doubled, the button is 200 units wide, or 100 pixels at half a pixel a unit. It now
        // reaches 100 units from its centre, so the same tap lands inside.
        Assert.Equal(200 * 0.5f, inner.ScreenRect.Width, 3);
        _scene.Tap(edge);
        Assert.Equal(1, clicks);
    }
}
