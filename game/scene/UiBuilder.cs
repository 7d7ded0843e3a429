using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Small helpers that place widgets under a parent by local position in canvas units.</summary>
public static class UiBuilder
{
    public static SceneObject Node(Transform parent, string name, float x = 0, float y = 0)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = new Vector3(x, y, 0);
        return node;
    }

    public static Box Box(Transform parent, string name, float x, float y, float width, float height, Color color, float corner = 0)
    {
        var box = Node(parent, name, x, y).AddComponent<Box>();
        box.Size = new Vector2(width, height);
        box.Color = color;
        box.CornerRadius = corner;
        return box;
    }

    public static Label Label(Transform parent, string name, float x, float y, float width, float height, string text, float fontSize, Color color)
    {
        var label = Node(parent, name, x, y).AddComponent<Label>();
        label.Size = new Vector2(width, height);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    public const string CoinPicture = "Image/UI/Coin";

    /// <summary>A picture at its place; a missing picture shows as a plain coin-coloured disc.</summary>
    public static Image Picture(Transform parent, string name, float x, float y, float width, float height, string path)
    {
        var image = Node(parent, name, x, y).AddComponent<Image>();
        image.Size = new Vector2(width, height);
        image.Picture = Resources.LoadPicture(path);
        image.Color = image.Picture == null ? UiPalette.Coin : UiPalette.White;
        return image;
    }

    /// <summary>A rounded button with a centred caption; an empty caption and a clear colour make a hidden tap area.</summary>
    public static Button Button(Transform parent, string name, float x, float y, float width, float height, string caption, Color color, Action onClick)
    {
        var node = Node(parent, name, x, y);
        var button = node.AddComponent<Button>();
        button.Size = new Vector2(width, height);
        button.Color = color;
        button.TakesInput = true;
        // Hidden tap areas stay silent, so they give nothing away.
        if (caption.Length > 0) button.Clicked += SoundBoard.Button;
        button.Clicked += onClick;
        if (caption.Length > 0) Label(node.Transform, "Caption", 0, 0, width, height, caption, height * 0.42f, UiPalette.White);
        return button;
    }

    /// <summary>A bar: the slider is the track, the image over it the fill that the screen drives.</summary>
    public static (Slider Track, Image Fill) Bar(Transform parent, string name, float x, float y, float width, float height, Color fill)
    {
        var node = Node(parent, name, x, y);
        var track = node.AddComponent<Slider>();
        track.Size = new Vector2(width, height);
        track.BackgroundColor = UiPalette.Track;
        track.FillColor = fill;
        track.Color = UiPalette.Track;
        var image = Node(node.Transform, "Fill").AddComponent<Image>();
        image.Size = new Vector2(width, height);
        image.Color = fill;
        image.FillAmount = 0f;
        return (track, image);
    }

    /// <summary>A full-screen layer behind a dialog; it takes the presses so nothing under the dialog is pressed by mistake.</summary>
    public static Box Shade(Transform parent, Color color)
    {
        var shade = Box(parent, "Shade", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight, color);
        shade.TakesInput = true;
        shade.Owner.AddComponent<ScreenFill>();
        return shade;
    }

    /// <summary>Keeps a node placed on the reference canvas as far below the window's top edge as it is below the canvas's.</summary>
    public static SceneObject PinnedToTop(SceneObject node)
    {
        node.AddComponent<PinToTop>().belowTop = Canvas.ReferenceHeight / 2f - node.Transform.LocalPosition.Y;
        return node;
    }
}
