namespace Tessellink.Tests;

/// <summary>Tests that touch process-wide state (static settings, singletons, environment variables) run in
/// this collection, one at a time; each starts from a reset.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
