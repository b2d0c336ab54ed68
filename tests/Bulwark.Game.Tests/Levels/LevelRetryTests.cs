using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;

namespace Bulwark.Game.Tests.Levels;

/// <summary>"OR TAP ANYWHERE TO RETRY": a tap on the fail panel of every shipped level plays that level again.</summary>
[Collection(GameCollection.Name)]
public class LevelRetryTests
{
    public static TheoryData<string> Levels() => ShippedLevels.Rows();

    /// <summary>Away from the fail panel's button, on a 540 × 960 screen.</summary>
    static readonly Vector2 Anywhere = new(120f, 760f);

    static void Tap(GameWorld w)
    {
        w.Input.Drag(4, Anywhere, Vector2.Zero).Idle(1);
        w.Play();
        w.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ATapOnTheFailPanel_PlaysTheLevelAgain(string level)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(level);
        w.Input.Idle(30);
        Tap(w);
        var failed = GameManager.instance!;
        Assert.Equal(GameState.INGAME, failed.gameState);
        failed.Fail();
        w.Host.Step();

        // The panel's first fifth of a second is not yet for retrying: the tap that ended the run must not restart it.
        Tap(w);
        Assert.Equal(1, w.Engine.Scenes.LoadCount);
        w.Input.Idle(15);
        w.Play();
        Tap(w);

        Assert.Equal(2, w.Engine.Scenes.LoadCount);
        Assert.Equal(level, w.Engine.Scenes.Active.Name);
        Assert.NotSame(failed, GameManager.instance);
        Assert.Equal(GameState.READY, GameManager.instance!.gameState);
    }
}
