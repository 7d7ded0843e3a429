/*
 * Dispatches the command line to one benchmark and returns its exit code, with 2 for a missing or
 * unknown name. Main looks in the Benchmarks table first and falls back to FindByConvention, which
 * uses reflection; Names merges both sources for the messages.
 */
using System.Reflection;

namespace Gearfall.Bench;

/// <summary>Runs one benchmark, named by the first argument: `dotnet run -c Release --project bench -- physics`.</summary>
static class Program
{
    /// <summary>Benchmarks by name. One that follows the convention `Gearfall.Bench.{Name}.{Name}Bench.Run(string[])`
    /// (e.g. Window/WindowBench) is found without an entry here.</summary>
    static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = Physics.PhysicsBench.Run,
        ["window"] = Window.WindowBench.Run,
    };

    static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"usage: bench <{string.Join("|", Names())}> [options]");
            return 2;
        }
        var rest = args[1..];
        if (Benchmarks.TryGetValue(args[0], out var run)) return run(rest);
        // An exception thrown by a benchmark started this way arrives wrapped in a
        // TargetInvocationException, unlike one from the table.
        if (FindByConvention(args[0]) is { } method) return (int)method.Invoke(null, [rest])!;
        Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", Names())}");
        return 2;
    }

    static MethodInfo? FindByConvention(string name)
    {
        if (name.Length == 0) return null;
        // Only the first letter is upper-cased, so "PLAY" becomes Play and finds
        // Gearfall.Bench.Play.PlayBench; a type name with further capitals would not match.
        string cap = char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();
        var type = typeof(Program).Assembly.GetType($"Gearfall.Bench.{cap}.{cap}Bench");
        var method = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]);
        // The return type is checked here because Main casts the result to int.
        return method?.ReturnType == typeof(int) ? method : null;
    }

    static IEnumerable<string> Names() =>
        Benchmarks.Keys.Concat(typeof(Program).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Gearfall.Bench.", StringComparison.Ordinal) == true && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .Select(t => t.Name[..^"Bench".Length].ToLowerInvariant()))
            .Distinct();
}
