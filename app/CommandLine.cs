/*
 * Turns the argument list into an immutable Options record, or throws CommandLineException with a
 * message naming the option or value at fault. Parse walks the list once from left to right and
 * swaps its record for a changed copy as it goes, so when an option is repeated the last one wins.
 * Small helpers convert the text after an option and refuse bad text on the spot. Rules that tie
 * two options together wait until the walk is over. Numbers are read with the invariant culture,
 * so "1.5" means the same whatever the machine's locale.
 */
using System.Globalization;

namespace Gearfall.App;

/// <summary>The app's options, as given on the command line.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given; Parse relies on that to tell whether --screenshot came
    /// with a frame count.
    /// </summary>
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    /// <summary>
    /// Read from the clock once, when Parse makes its first record; the copies made by "with" carry
    /// the same seed along.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    public int? Level { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How the built-in player plays: --autoplay alone taps steadily, casual like a person, idle not at all.</summary>
    public PlayStyle AutoplayStyle { get; init; }
    public bool StopOnWin { get; init; }
    public bool BuildWeapons { get; init; }
    public bool DeclineCards { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    /// <summary>
    /// This default does not pass through SceneName, so it must be spelled exactly as in Scenes.
    /// </summary>
    public string Scene { get; init; } = "Splash";
    /// <summary>--window WxH: the window's size in pixels at start (it stays resizable).</summary>
    public (int Width, int Height)? Window { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}

/// <summary>Steady: quick taps at the lowest tiles; casual: about three taps a second on random tiles; idle: no taps, only
/// cards, slot markers and dialog buttons.</summary>
public enum PlayStyle { Steady, Casual, Idle }

public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to Parse: a new option needs a line here as well as a case in
    /// the switch there.
    /// </summary>
    public const string Usage = """
        Usage: Gearfall [options]

          --headless           run without a window, a fixed 1/60 s per frame, as fast as possible
          --frames N           stop after N frames
          --seconds S          stop after S seconds of game time
          --seed N             seed of the shared random source (default: from the clock)
          --level N            start at level N (saved as the current level)
          --autoplay [casual|idle]
                               let the built-in player tap and press the buttons; casual: tap like a
                               person, about three times a second on random tiles; idle: never tap,
                               only take cards, place weapons and press the dialogs' buttons
          --stop-on-win        end the run when the first level is won
          --build-weapons      at each level start, build the level's weapons on its free slots
          --decline-cards      the built-in player declines every card (tapping alone, for comparisons)
          --data-dir DIR       folder for progress, settings, logs and event files
          --screenshot FILE    window only: save a screenshot after the last frame (needs --frames)
          --report FILE        write a JSON summary of the run
          --scene NAME         first scene: Splash (default), Game or sandbox
          --window WxH         window size in pixels at start, e.g. 1280x720 (default 540x960)
          --version            print the version
          --help               show this text
        """;

    /// <summary>
    /// The spellings here are the ones Options.Scene receives, and the error for an unknown scene
    /// lists them.
    /// </summary>
    static readonly string[] Scenes = { "Splash", "Game", "sandbox" };

    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so the value is not read again as an option. A next
            // argument starting with "--" counts as a missing value: "--report --headless" fails
            // instead of writing to a file called "--headless". A single dash passes, so "--seed
            // -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new CommandLineException($"option {arg} needs a value");
                return args[++i];
            }
            // Consumes the next argument only on an exact match. In "--autoplay --seed 3" nothing
            // is taken and the style is Steady; in "--autoplay fast" the word stays for the next
            // turn of the loop, which rejects it as unknown.
            bool NextIs(string word)
            {
                if (i + 1 >= args.Count || args[i + 1] != word) return false;
                i++;
                return true;
            }
            // --help and --version only set a flag, so a bad argument after them still throws.
            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--autoplay" => options with { Autoplay = true, AutoplayStyle = NextIs("casual") ? PlayStyle.Casual : NextIs("idle") ? PlayStyle.Idle : PlayStyle.Steady },
                "--stop-on-win" => options with { StopOnWin = true },
                "--build-weapons" => options with { BuildWeapons = true },
                "--decline-cards" => options with { DeclineCards = true },
                "--help" or "-h" => options with { Help = true },
                "--version" => options with { Version = true },
                "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                "--seconds" => options with { Seconds = PositiveFloat(arg, Value()) },
                "--seed" => options with { Seed = AnyInt(arg, Value()) },
                "--level" => options with { Level = LevelNumber(arg, Value()) },
                "--data-dir" => options with { DataDir = Value() },
                "--screenshot" => options with { Screenshot = Value() },
                "--report" => options with { Report = Value() },
                "--scene" => options with { Scene = SceneName(Value()) },
                "--window" => options with { Window = WindowSize(arg, Value()) },
                _ => throw new CommandLineException($"unknown option {arg}"),
            };
        }
        // Checked after the loop so that the two options may come in either order.
        if (options.Screenshot != null && options.Headless)
            throw new CommandLineException("--screenshot needs the window (drop --headless)");
        if (options.Screenshot != null && options.Frames == null)
            throw new CommandLineException("--screenshot needs --frames N");
        return options;
    }

    static int AnyInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new CommandLineException($"{option} wants a whole number, not '{text}'");

    static int PositiveInt(string option, string text)
    {
        int v = AnyInt(option, text);
        return v > 0 ? v : throw new CommandLineException($"{option} wants a number above 0, not '{text}'");
    }

    /// <summary>Levels past the last template are played too, so the bound is the counter's: a win must still be able to
    /// count one more.</summary>
    public const int HighestLevel = int.MaxValue - 1;

    /// <summary>
    /// Parsed as a long and bounded before the cast, so the cast loses nothing: 2147483646 is
    /// accepted, 2147483647 is refused.
    /// </summary>
    static int LevelNumber(string option, string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v >= 1 && v <= HighestLevel
            ? (int)v : throw new CommandLineException($"{option} wants a level from 1 to {HighestLevel}, not '{text}'");

    /// <summary>
    /// Exponents are allowed, so "1e2" gives 100. "NaN" fails the comparison with 0, and "Infinity"
    /// passes it but fails IsFinite.
    /// </summary>
    static float PositiveFloat(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 && float.IsFinite(v)
            ? v : throw new CommandLineException($"{option} wants a number of seconds above 0, not '{text}'");

    static (int, int) WindowSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits alone, so "1280 x 720" and "+1280x720" are refused, as
        // is "1x2x3" for its three parts. Both limits are inclusive.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 200 && h >= 200 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new CommandLineException($"{option} wants a size like 1280x720 (200 to 8192 pixels a side), not '{text}'");
    }

    /// <summary>
    /// Case is ignored but the table's entry is returned, not the typed text: "GAME" gives "Game".
    /// </summary>
    static string SceneName(string text) =>
        Array.Find(Scenes, s => string.Equals(s, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new CommandLineException($"unknown scene '{text}' (known: {string.Join(", ", Scenes)})");
}
