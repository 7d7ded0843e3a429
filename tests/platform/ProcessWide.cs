namespace Gearfall.Platform.Tests;

/// <summary>Tests of what the process has only one of (the log file, the environment): they run alone, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
