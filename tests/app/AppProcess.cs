using System.Diagnostics;
using System.Text.Json;

namespace Gearfall.App.Tests;

/// <summary>Runs the built app as its own process in a fresh data folder and reads its report.</summary>
sealed class AppProcess : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("gearfall-app-").FullName;
    public string DataDir => Path.Combine(Folder, "data");
    public string ReportPath => Path.Combine(Folder, "report.json");

    public (int ExitCode, string Output) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>With these environment variables set (a null value removes one).</summary>
    public (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Gearfall.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {Folder}: {e.Message}"); }
    }
}
