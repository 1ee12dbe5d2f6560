using System.Runtime.CompilerServices;
using Tessellink.Engine;

namespace Tessellink.Tests.Framework;

/// <summary>
/// Every test runs in a run of its own, from its class's constructor to its last line: its own world,
/// engine context and game session, so tests run side by side without seeing each other's state and a
/// seam a test sets lives until the test ends. Code outside any test (a shared fixture) uses the shared run.
/// </summary>
internal static class RunPerTest
{
    private static readonly ConditionalWeakTable<object, RunScope> Runs = new();

    [ModuleInitializer]
    internal static void Install() => RunScope.Resolver = Resolve;

    private static RunScope? Resolve() =>
        TestContext.Current.Test is { } test ? Runs.GetValue(test, static _ => new RunScope()) : null;
}
