namespace Gearfall.Tests;

/// <summary>Tests of what the process has only one of (the window, the log file, the environment): they run alone,
/// after the others. Every test assembly has it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
