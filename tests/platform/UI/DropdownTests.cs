/*
 * Drives a Dropdown by tapping in a UiScene and reads the result from what the scene draws, as a
 * player would see it. Build sets up a three-option list whose value changes are collected in
 * _changes; the long-list test builds its own with forty options.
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

    /// <summary>
    /// Evaluated anew at each use, so it gives the labels drawn at that moment.
    /// </summary>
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
        // The first "English" is the header showing the current value; the other three are the
        // open list.
        Assert.Equal(["English", "English", "Deutsch", "Tiếng Việt"], Texts);

        float row = dropdown.ScreenRect.Height;
        // Screen Y grows upwards. Below the header the third option is three rows down; above it
        // the list keeps its order from top to bottom, so the third option is the one next to the
        // header.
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
        // The open list ends three rows of 100 below the header, well short of the button, so the
        // tap lands outside it.
        var button = _scene.Add<Button>("Play", 0, -700, 300, 120);
        int clicks = 0;
        button.Clicked += () => clicks++;
        _scene.Tap(UiScene.Centre(dropdown));

        _scene.Tap(UiScene.Centre(button));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(_changes);

        // The first tap was used up by closing the list; the same tap now reaches the button.
        _scene.Tap(UiScene.Centre(button));
        Assert.Equal(1, clicks);
    }

    /// <summary>Forty options in a 960-pixel screen: a page at a time, every row on screen, turned by its page rows.</summary>
    [Fact]
    public void ALongListShowsAPageAtATimeOnScreenAndItsPageRowsTurnIt()
    {
        var dropdown = _scene.Add<Dropdown>("Levels", 0, 260, 760, 100);
        for (int n = 0; n < 40; n++) dropdown.Options.Add("Option " + n);
        dropdown.ValueChanged += _changes.Add;
        _scene.Frame();
        _scene.Tap(UiScene.Centre(dropdown));
        Assert.True(dropdown.IsOpen);

        // Skips the header's label and reads the drawing afresh, which is needed after each page
        // turn.
        List<UiDraw> Rows() => _scene.Ui.Where(d => d.Kind == UiKind.Text).Skip(1).ToList();
        var rows = Rows();
        Assert.Equal(Dropdown.EARLIER, rows[0].Text);
        Assert.Equal(Dropdown.LATER, rows[^1].Text);
        Assert.Equal("Option 0", rows[1].Text);
        Assert.All(rows, r => Assert.True(r.Y >= 0 && r.Y + r.Height <= 960, $"{r.Text} is off screen"));
        // Leaves out the two page rows. With ten options to a page, turning once must put "Option
        // 10" first.
        int page = rows.Count - 2;
        Assert.True(page >= 10);

        Vector2 At(UiDraw row) => new(row.X + row.Width / 2, row.Y + row.Height / 2);
        _scene.Tap(At(rows[^1]));
        Assert.True(dropdown.IsOpen);
        Assert.Equal("Option " + page, Rows()[1].Text);
        _scene.Tap(At(Rows()[0]));
        Assert.Equal("Option 0", Rows()[1].Text);

        // Row 0 is the page row and row 1 is "Option 0", so this picks "Option 1" and reports 1.
        // Turning pages must have reported nothing.
        _scene.Tap(At(Rows()[2]));
        Assert.False(dropdown.IsOpen);
        Assert.Equal([1], _changes);
    }
}
