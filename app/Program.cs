/*
 * Parses the arguments, then prints help or the version, or runs the game and passes on its exit
 * code.
 */
using Gearfall.App;

Options options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"Gearfall: {e.Message}");
    Console.Error.WriteLine("Try --help for the options.");
    return 2;
}

// Answered before Run, so a copy already holding the data folder's lock does not matter.
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (options.Version)
{
    Console.WriteLine($"Gearfall {AppVersion.Text}");
    return 0;
}

return new GearfallApp(options).Run();
