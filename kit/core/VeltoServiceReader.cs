using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>Reads the key=value lines of the "velto-service" resource over the built-in configuration.</summary>
static class VeltoServiceReader
{
    /// <summary>
    /// Lines with exactly one "=" are used, trimmed on both sides. A repeated key or a value that does not convert
    /// stops the reading at that line: the configuration of the lines before it stays. Each line sets its one field,
    /// so the cost grows with the lines, not with their square.
    /// </summary>
    public static VeltoConfig Read(string? text)
    {
        var config = new VeltoConfig();
        if (string.IsNullOrEmpty(text)) return config;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string[] parts = lines[i].Split('=');
            if (parts.Length != 2) continue;
            string key = parts[0].Trim(), value = parts[1].Trim();
            if (!keys.Add(key))
            {
                Stop(i, $"the key {key} is repeated");
                break;
            }
            try { TextFieldBinder.Apply(config, key, value); }
            catch (FormatException e)
            {
                Stop(i, e.Message);
                break;
            }
        }
        return config;
    }

    // Values are not echoed beyond the binder's message: string fields (the secrets) never fail to convert.
    static void Stop(int index, string reason) =>
        Log.Error($"{VeltoConfig.ResourceName} line {index + 1}: {reason}; this line and the ones after it are not read");
}
