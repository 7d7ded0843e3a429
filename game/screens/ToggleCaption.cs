using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Keeps an on/off button's caption and colour in step with the state it switches.</summary>
public sealed class ToggleCaption : Component
{
    Label _caption = null!;
    Button _button = null!;
    Func<string> _text = () => "";
    Func<Color> _color = () => Color.White;

    public void Bind(Label caption, Func<string> text, Func<Color> color, Button button)
    {
        _caption = caption;
        _text = text;
        _color = color;
        _button = button;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        string text = _text();
        if (_caption.Text != text) _caption.Text = text;
        _button.Color = _color();
    }
}
