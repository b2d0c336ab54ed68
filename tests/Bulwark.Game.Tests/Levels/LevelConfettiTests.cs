using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;

namespace Bulwark.Game.Tests.Levels;

/// <summary>
/// The win confetti that bursts in front of the camera is the small, narrow one in every level: the finish's big
/// confetti, burst that close to the lens, covers the stars and the coins of the win panel.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelConfettiTests
{
    public static TheoryData<string> Levels() => ShippedLevels.Rows();

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevel_BurstsTheCameraConfetti_InFrontOfTheCamera(string level)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(level);
        w.Host.Step();

        var confetti = GameManager.instance!.cameraConfetti;
        Assert.NotNull(confetti);
        Assert.Equal("CameraConfetti", confetti.Name);
    }
}
