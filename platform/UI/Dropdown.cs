using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Shows the current option; a click opens the list of options under it (over it when there is no room below),
/// drawn over the rest of the canvas. Clicking an option picks it; clicking anywhere else closes the list.</summary>
public sealed class Dropdown : Widget
{
    const int NoOption = -1;
    const float CurrentRowShade = 0.85f;
    int _value;
    int _pressedOption = NoOption;

    public Dropdown() => TakesInput = true;

    public List<string> Options { get; } = new();

    /// <summary>Index of the current option. Setting it from code does not raise ValueChanged.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (value < 0) { Log.Error($"Dropdown {Name}: option {value} is negative, using 0"); value = 0; }
            _value = value;
        }
    }

    public bool IsOpen { get; private set; }
    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public Color TextColor { get; set; } = Color.Black;

    /// <summary>Raised when a click picks an option other than the current one.</summary>
    public event Action<int>? ValueChanged;

    string Shown => _value < Options.Count ? Options[_value] : "";

    internal override void Emit(DrawList list, in Placement at, float alpha)
    {
        UiDraws.Rect(list, at.Rect, Color, alpha);
        UiDraws.Text(list, at.Rect, Shown, FontSize * at.UnitY, TextAlign.Center, TextColor, alpha);
    }

    internal void EmitList(DrawList list, in Placement at, float alpha)
    {
        for (int i = 0; i < Options.Count; i++)
        {
            var row = Row(at, i);
            UiDraws.Rect(list, row, i == _value ? Color.Scaled(CurrentRowShade) : Color, alpha);
            UiDraws.Text(list, row, Options[i], FontSize * at.UnitY, TextAlign.Center, TextColor, alpha);
        }
    }

    /// <summary>Rows as tall as the closed box, first option nearest the top.</summary>
    UiRect Row(in Placement at, int index)
    {
        var box = at.Rect;
        float listHeight = box.Height * Options.Count;
        float top = box.Y - listHeight >= 0f ? box.Y : box.Y + box.Height + listHeight;
        return box with { Y = top - (index + 1) * box.Height };
    }

    int OptionAt(Vector2 screen, in Placement at)
    {
        for (int i = 0; i < Options.Count; i++)
            if (Row(at, i).Contains(screen)) return i;
        return NoOption;
    }

    internal override void PointerDown(Vector2 screen, in Placement at) =>
        _pressedOption = IsOpen ? OptionAt(screen, at) : NoOption;

    internal override void PointerUp(Vector2 screen, in Placement at, bool over)
    {
        if (!IsOpen)
        {
            IsOpen = over && Options.Count > 0;
            return;
        }
        int option = OptionAt(screen, at);
        IsOpen = false;
        if (option != NoOption && option == _pressedOption && option != _value)
        {
            _value = option;
            ValueChanged?.Invoke(option);
        }
    }

    protected internal override void OnDeactivated() => IsOpen = false;
}
