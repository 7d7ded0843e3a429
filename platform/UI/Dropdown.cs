using System.Numerics;

namespace Gearfall.Platform;

/// <summary>Shows the current option; a click opens the list of options under it (over it when there is no room below),
/// drawn over the rest of the canvas. Clicking an option picks it; clicking anywhere else closes the list. A list taller
/// than the screen shows a page of it at a time, between an "earlier" and a "later" row that turn the page.</summary>
public sealed class Dropdown : Widget
{
    public const string EARLIER = "\u2191 earlier";
    public const string LATER = "\u2193 later";
    const int NoRow = -1;
    const float CurrentRowShade = 0.85f;
    const float EndOfListAlpha = 0.4f;
    int _value;
    int _pressedRow = NoRow;
    /// <summary>The first option on the page, when the list is paged.</summary>
    int _first;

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

    /// <summary>How the open list lies: the top of its first row, the options it shows, and whether it is paged.</summary>
    readonly record struct ListLayout(float Top, float RowHeight, int First, int Count, bool Paged)
    {
        /// <summary>Rows drawn: the options, and in a paged list the two page rows around them.</summary>
        public int Rows => Paged ? Count + 2 : Count;
    }

    internal override void Emit(DrawList list, in Placement at, float alpha)
    {
        UiDraws.Rect(list, at.Rect, Color, alpha);
        UiDraws.Text(list, at.Rect, Shown, FontSize * at.UnitY, TextAlign.Center, TextColor, alpha);
    }

    internal void EmitList(DrawList list, in Placement at, float alpha)
    {
        var layout = Layout(at);
        for (int row = 0; row < layout.Rows; row++)
        {
            var rect = Row(at, layout, row);
            int option = OptionOf(layout, row);
            string text = option >= 0 ? Options[option] : row == 0 ? EARLIER : LATER;
            // A page row with no page to turn to shows its words faded.
            bool turns = option >= 0 || CanTurn(layout, row);
            UiDraws.Rect(list, rect, option == _value ? Color.Scaled(CurrentRowShade) : Color, alpha);
            UiDraws.Text(list, rect, text, FontSize * at.UnitY, TextAlign.Center, TextColor, turns ? alpha : alpha * EndOfListAlpha);
        }
    }

    /// <summary>All options below the box, or above it when there is no room below; a list taller than the screen fills
    /// it from the top edge with as many options as fit between the page rows.</summary>
    ListLayout Layout(in Placement at)
    {
        var box = at.Rect;
        float row = box.Height;
        int fit = row > 0 && at.ScreenHeight > 0 ? (int)(at.ScreenHeight / row) : Options.Count;
        if (Options.Count <= fit)
        {
            float height = row * Options.Count;
            float top = box.Y - height >= 0f ? box.Y : Math.Min(box.Y + box.Height + height, at.ScreenHeight);
            return new ListLayout(top, row, 0, Options.Count, false);
        }
        int count = Math.Max(1, fit - 2);
        _first = Math.Clamp(_first, 0, Options.Count - count);
        return new ListLayout(at.ScreenHeight, row, _first, count, true);
    }

    UiRect Row(in Placement at, in ListLayout layout, int row) =>
        at.Rect with { Y = layout.Top - (row + 1) * layout.RowHeight };

    /// <summary>The option a row shows, or NoRow for a page row.</summary>
    static int OptionOf(in ListLayout layout, int row)
    {
        if (!layout.Paged) return layout.First + row;
        return row == 0 || row == layout.Rows - 1 ? NoRow : layout.First + row - 1;
    }

    bool CanTurn(in ListLayout layout, int row) =>
        row == 0 ? layout.First > 0 : layout.First + layout.Count < Options.Count;

    int RowAt(Vector2 screen, in Placement at, in ListLayout layout)
    {
        for (int row = 0; row < layout.Rows; row++)
            if (Row(at, layout, row).Contains(screen)) return row;
        return NoRow;
    }

    internal override void PointerDown(Vector2 screen, in Placement at) =>
        _pressedRow = IsOpen ? RowAt(screen, at, Layout(at)) : NoRow;

    internal override void PointerUp(Vector2 screen, in Placement at, bool over)
    {
        if (!IsOpen)
        {
            IsOpen = over && Options.Count > 0;
            // Opened on the page that holds the current option.
            _first = _value;
            return;
        }
        var layout = Layout(at);
        int row = RowAt(screen, at, layout);
        if (row != NoRow && row == _pressedRow && OptionOf(layout, row) == NoRow)
        {
            // A page row turns the page and keeps the list open.
            _first += row == 0 ? -layout.Count : layout.Count;
            return;
        }
        IsOpen = false;
        int option = row != NoRow && row == _pressedRow ? OptionOf(layout, row) : NoRow;
        if (option != NoRow && option != _value)
        {
            _value = option;
            ValueChanged?.Invoke(option);
        }
    }

    protected internal override void OnDeactivated() => IsOpen = false;
}
