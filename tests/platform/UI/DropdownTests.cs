/*
 * Opens a Dropdown by tapping its header and checks where the list appears, what a tap on a row
 * does and what a tap elsewhere does. Build adds the widget and records each ValueChanged in
 * _changes; Texts reads the visible strings in draw order.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.UI;

public class DropdownTests
{
    readonly UiScene _scene = new();
    readonly List<int> _changes = new();

    Dropdown Build(float y)
    {
        var dropdown = _scene.Add<Dropdown>("Language", 0, y, 400, 100);
        dropdown.Options.AddRange(["English", "Deutsch", "Tiếng Việt"]);
        dropdown.ValueChanged += _changes.Add;
        _scene.Frame();
        return dropdown;
    }

    IEnumerable<string?> Texts => _scene.Ui.Where(d => d.Kind == UiKind.Text).Select(d => d.Text);

    [Theory]
    [InlineData(0, true)]
    // Near the bottom edge there is no room below: the list opens above.
    [InlineData(-900, false)]
    public void ClickingAnOptionPicksItAndCloses(float y, bool opensBelow)
    {
        var dropdown = Build(y);
        var header = UiScene.Centre(dropdown);
        _scene.Tap(header);
        Assert.True(dropdown.IsOpen);
        // The first string is the header showing the current choice; the other three are the rows.
        Assert.Equal(["English", "English", "Deutsch", "Tiếng Việt"], Texts);

        float row = dropdown.ScreenRect.Height;
        // Rows keep their order from top to bottom. Below the header the third is three heights
        // down; above it, the third is the one next to the header.
        float thirdRow = opensBelow ? header.Y - 3 * row : header.Y + row;
        var third = _scene.Ui.Last(d => d.Text == "Tiếng Việt");
        Assert.Equal(thirdRow, third.Y + third.Height / 2, 2);

        _scene.Tap(new Vector2(header.X, thirdRow));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], _changes);
        Assert.Equal(["Tiếng Việt"], Texts);
    }

    [Fact]
    public void ClickingElsewhereClosesWithoutPressingWhatIsThere()
    {
        var dropdown = Build(0);
        var button = _scene.Add<Button>("Play", 0, -700, 300, 120);
        int clicks = 0;
        button.Clicked += () => clicks++;
        _scene.Tap(UiScene.Centre(dropdown));

        // The open list takes this tap just to close itself, so the button stays unpressed until
        // the next one.
        _scene.Tap(UiScene.Centre(button));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(_changes);

        _scene.Tap(UiScene.Centre(button));
        Assert.Equal(1, clicks);
    }
}
