/*
 * Checks that installing the shipped content gives the four named layers their fixed numbers and
 * makes layers 10 and 12 ignore each other.
 */
using Bulwark.Platform.Hosting;

namespace Bulwark.Game.Tests.Crowd;

public class GameSetupTests
{
    [Fact]
    public void TheShippedContent_NamesTheGamesLayers_AndKeepsThePushAndCrowdLayersApart()
    {
        using var engine = new Engine();
        // Collisions are switched on first, so only the install can turn them off.
        engine.Physics.IgnoreLayerCollision(10, 12, ignore: false);
        GameSetup.Install(engine, GameSetup.ReadContent(ShippedContent.Directory()));
        var layers = engine.Physics.Layers;
        Assert.Equal((4, 8, 9, 11), (layers.NumberOf("Water"), layers.NumberOf("Player"), layers.NumberOf("Ground"), layers.NumberOf("Block")));
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 12));
    }
}
