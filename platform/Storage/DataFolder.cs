namespace Gearfall.Platform;

/// <summary>The current runtime's data folder: progress, settings, logs and event files. The app sets it from --data-dir.</summary>
public static class DataFolder
{
    /// <summary>The folder the current runtime was given; reading it before one was set fails.</summary>
    public static string Path
    {
        get => Runtime.Current.DataFolder;
        set => Runtime.Current.DataFolder = value;
    }

    /// <summary>False for a folder the game may not write to (the app says so once): nothing is written there then.</summary>
    public static bool KeepsFiles
    {
        get => Runtime.Current.DataFolderKeepsFiles;
        set => Runtime.Current.DataFolderKeepsFiles = value;
    }

    /// <summary>A file of the data folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The player's own folder: $XDG_DATA_HOME/Gearfall, else ~/.local/share/Gearfall.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg)
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return System.IO.Path.Combine(root, "Gearfall");
    }
}
