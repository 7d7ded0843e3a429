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
    public (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run("dotnet", environment, new[] { AppPath }.Concat(args));

    /// <summary>With no file of the process allowed past the size given: the system writes a line that crosses it in
    /// part, then refuses the rest (and signals SIGXFSZ, which would end a process that does not catch it).</summary>
    public (int ExitCode, string Output) RunWithFileSizeLimit(int kibibytes, params string[] args)
    {
        // The runtime's W^X double mapping of code goes through a memory file, which the limit would refuse too.
        var environment = new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" };
        string script = $"ulimit -f {kibibytes}; exec \"$@\"";
        return Run("bash", environment, new[] { "-c", script, "bash", "dotnet", AppPath }.Concat(args));
    }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>As the unprivileged user "nobody" (the test must run as root), with the folder open to it.</summary>
    public (int ExitCode, string Output) RunAsNobody(params string[] args)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, File.GetUnixFileMode(Folder) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var environment = new Dictionary<string, string?> { ["HOME"] = Folder, ["DOTNET_CLI_HOME"] = Folder };
        return Run("setpriv", environment, new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", AppPath }.Concat(args));
    }

    static string AppPath => Path.Combine(AppContext.BaseDirectory, "Gearfall.dll");

    (int ExitCode, string Output) Run(string program, IReadOnlyDictionary<string, string?> environment, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish: {program} {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement;

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException e) { Console.Error.WriteLine($"Left behind {Folder}: {e.Message}"); }
    }
}
