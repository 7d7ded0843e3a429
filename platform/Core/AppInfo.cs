namespace Gearfall.Platform;

/// <summary>The app's version text and package identifier, as a store would report them.</summary>
public static class AppInfo
{
    public static string Version { get; set; } = "1.1";

    public static string Identifier { get; set; } = "com.gearfall.game";
}
