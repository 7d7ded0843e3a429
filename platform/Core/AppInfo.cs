namespace Gearfall.Platform;

/// <summary>The app's version text and package identifier, as a store would report them.</summary>
public static class AppInfo
{
    static readonly PerRuntime<string> Versions = new(static () => "1.1");

    /// <summary>The current runtime's version text.</summary>
    public static string Version { get => Versions.Required; set => Versions.Value = value; }

    public static string Identifier { get; set; } = "com.gearfall.game";
}
