namespace Tessellink.Tests;

/// <summary>Tests that need what the process holds for everyone run in this collection, one at a time and
/// after all others: environment variables, or a loopback port picked free that nobody else may take
/// meanwhile. Everything else runs side by side, each test in a run and game session of its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
