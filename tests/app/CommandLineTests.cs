/*
 * Checks CommandLine.Parse in process, without starting the game: argument arrays go in, and
 * either the returned options or the thrown CommandLineException is examined. One test reads a
 * full set of options from a single call, one covers the optional word after --autoplay, and the
 * last pairs bad input with the message it must produce. The tests share no state, so their order
 * does not matter.
 */
using Gearfall.App;

namespace Gearfall.App.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // A leading dash does not by itself make an option: -3 must be read as the seed's value.
        // The scene is given in capitals to show that it comes back in lower case.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "600", "--seconds", "12.5", "--seed", "-3", "--level", "4", "--autoplay",
            "--data-dir", "d", "--report", "r.json", "--scene", "SANDBOX", "--window", "1280x720",
        });
        Assert.Equal((1280, 720), o.Window);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(12.5f, o.Seconds);
        Assert.Equal(-3, o.Seed);
        Assert.Equal(4, o.Level);
        Assert.True(o.Autoplay);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("r.json", o.Report);
        Assert.Equal("sandbox", o.Scene);
        // The highest level accepted is one below int.MaxValue; int.MaxValue itself is refused in
        // the bad-option cases.
        Assert.Equal(2147483646, CommandLine.Parse(new[] { "--level", "2147483646" }).Level);
    }

    [Theory]
    [InlineData(PlayStyle.Casual, "--autoplay", "casual", "--level", "3")]
    [InlineData(PlayStyle.Idle, "--autoplay", "idle", "--level", "3")]
    [InlineData(PlayStyle.Steady, "--autoplay", "--level", "3")]
    [InlineData(PlayStyle.Steady, "--level", "3", "--autoplay")]
    public void AutoplayTakesAnOptionalStyle(PlayStyle style, params string[] args)
    {
        var o = CommandLine.Parse(args);
        Assert.True(o.Autoplay);
        Assert.Equal(style, o.AutoplayStyle);
        // Shows that looking for a style did not swallow the option after --autoplay: in
        // "--autoplay --level 3" the style falls back to Steady and the level is still read.
        Assert.Equal(3, o.Level);
    }

    /// <summary>
    /// The message stands first because a params array must come last. NaN is worth its own case
    /// since it parses as a float and compares false with 0 either way, and 99999999999 overflows
    /// an int yet must give the range message.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unknown option casual", "casual", "--autoplay")]
    [InlineData("unknown option lazy", "--autoplay", "lazy")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--report needs a value", "--report", "")]
    [InlineData("--data-dir needs a value", "--data-dir", " ")]
    [InlineData("--frames wants a number above 0", "--frames", "0")]
    [InlineData("--frames wants a whole number", "--frames", "ten")]
    [InlineData("--seconds wants a number of seconds above 0", "--seconds", "NaN")]
    [InlineData("unknown scene 'Menu'", "--scene", "Menu")]
    [InlineData("--level wants a level from 1 to 2147483646", "--level", "0")]
    [InlineData("--level wants a level from 1 to 2147483646", "--level", "2147483647")]
    [InlineData("--level wants a level from 1 to 2147483646", "--level", "99999999999")]
    [InlineData("--window wants a size like 1280x720", "--window", "1280")]
    [InlineData("--window wants a size like 1280x720", "--window", "100x900")]
    [InlineData("--window wants a size like 1280x720", "--window", "-5x900")]
    [InlineData("--screenshot needs the window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "a.png")]
    public void BadOptionsAreNamedInTheMessage(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
