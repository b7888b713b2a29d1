/*
 * Checks only that this test assembly itself loads and runs under xUnit.
 */
namespace Tarvell.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.NotNull(typeof(SmokeTests).Assembly);
}
