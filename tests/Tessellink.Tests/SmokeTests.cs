/*
 * Passes as soon as the test assembly loads and the runner finds its tests.
 */
namespace Tessellink.Tests;

public class SmokeTests
{
    [Fact]
    public void Runs() => Assert.True(true);
}
