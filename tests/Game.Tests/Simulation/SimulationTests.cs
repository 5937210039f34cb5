using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Simulation;

[Collection(GameCollection.Name)]
public sealed class SimulationTests(ITestOutputHelper output)
{
    private static SimulationOptions Options(int seed, int mission = 10) => new()
    {
        Mission = mission,
        Seed = seed,
        AssetsRoot = Paths.Assets,
        Settings = GameRun.ShippedSettings,
    };

    [Fact]
    public void Mission10BattleEndsWithAResult()
    {
        var result = BattleSimulator.Run(Options(7));
        output.WriteLine(result.Line + $" frames={result.Frames} real={result.RealSeconds:0.00}s speed={result.Speed:0}");
        Assert.NotEqual(SimulationOutcome.Timeout, result.Outcome);
        Assert.InRange(result.GameTime, 1, 600);
    }
}
