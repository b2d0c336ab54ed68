using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;

namespace Bulwark.Game.Tests.Crowd;

public class GameSetupTests
{
    [Fact]
    public void TheProjectsLayers_AndTheLayerPairsThatNeverCollide_ReachThePhysics()
    {
        using var engine = new Engine();
        engine.Physics.Gravity = new Vector3(0f, -5f, 0f);
        var project = new ProjectSettings(new Dictionary<string, int> { ["Default"] = 0, ["Player"] = 3, ["Water"] = 7 }, ["Player"], 0.02f, [(5, 6)]);

        GameSetup.ApplyProjectPhysics(engine, project);

        var layers = engine.Physics.Layers;
        Assert.Equal((0, 3, 7, -1), (layers.NumberOf("Default"), layers.NumberOf("Player"), layers.NumberOf("Water"), layers.NumberOf("Block")));
        Assert.True(engine.Physics.GetIgnoreLayerCollision(5, 6));
        Assert.False(engine.Physics.GetIgnoreLayerCollision(10, 12));
        Assert.Equal(new Vector3(0f, -5f, 0f), engine.Physics.Gravity);
    }

    [Fact]
    public void TheShippedProject_NamesTheGamesLayers()
    {
        using var engine = new Engine();
        GameSetup.Install(engine, GameSetup.ReadContent(ShippedContent.Directory()));
        var layers = engine.Physics.Layers;
        Assert.Equal((4, 8, 9, 11), (layers.NumberOf("Water"), layers.NumberOf("Player"), layers.NumberOf("Ground"), layers.NumberOf("Block")));
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 12));
    }
}
