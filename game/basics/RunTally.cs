using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Counts per name that a run keeps only while its report asks for them (otherwise counting costs nothing).</summary>
public sealed class RunTally
{
    static readonly IReadOnlyDictionary<string, int> None = new Dictionary<string, int>();
    readonly PerRuntime<Dictionary<string, int>> _counts = new();

    /// <summary>Starts counting (from zero) in the current runtime.</summary>
    public void Start() => _counts.Value = new Dictionary<string, int>(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Counts => _counts.Value ?? None;

    public void Count(string name)
    {
        if (_counts.Value is not { } counts) return;
        counts[name] = counts.GetValueOrDefault(name) + 1;
    }
}
