using System.Numerics;
using Bulwark.Game.Input;

namespace Bulwark.Game.Tests.Input;

[Collection(GameCollection.Name)]
public class GestureHandlerTests
{
    // Frames of 1/64 s keep every duration exact. The reference screen is twice as wide as the 540-pixel screen, so a
    // screen pixel is two reference pixels; the screen is taller than the reference's aspect, so a vertical swipe
    // measured with the height's ratio would come out shorter.
    const float Frame = 1f / 64f;

    static GameWorld Level(List<string> log, float minDistanceForSwipe = 112f)
    {
        var w = new GameWorld();
        w.Host.FrameTime = Frame;
        w.Engine.Screen.SetSize(540, 1200);
        w.Scene("Level", e =>
        {
            GameWorld.Add<InputHandler>(e, "Input");
            GameWorld.Add<GestureHandler>(e, "Gestures", g =>
            {
                g.designedScreen = new Vector2(1080, 1920);
                g.minTimeForSwipe = 4 * Frame;
                g.maxTimeForSwipe = 32 * Frame;
                g.minDistanceForSwipe = minDistanceForSwipe;
                g.maxDistanceForTap = 16f;
                g.maxTimeForTap = 16 * Frame;
            });
        });
        GestureHandler.OnSwipeLeft += () => log.Add("Left");
        GestureHandler.OnSwipeRight += () => log.Add("Right");
        GestureHandler.OnSwipeUp += () => log.Add("Up");
        GestureHandler.OnSwipeDown += () => log.Add("Down");
        GestureHandler.OnTap += () => log.Add("Tap");
        w.Start();
        w.Host.Step();
        return w;
    }

    /// <summary>
    /// A touch down for <paramref name="frames"/> frames that ends <paramref name="dx"/>, <paramref name="dy"/> screen
    /// pixels from where it started, then lifted.
    /// </summary>
    static void Touch(GameWorld w, int frames, float dx, float dy)
    {
        var at = new Vector2(270, 600);
        w.Input.Drag(frames - 1, at, Vector2.Zero).Drag(1, at + new Vector2(dx, dy), Vector2.Zero).Idle(2);
        w.Play();
    }

    // A touch of a single frame never reaches its release phase, so it is no gesture at all.
    [Theory]
    [InlineData(8, 56, 0, "Right")]
    [InlineData(8, -56, 0, "Left")]
    [InlineData(8, 0, 56, "Up")]
    [InlineData(8, 0, -56, "Down")]
    [InlineData(8, 40, 40, "Right")]
    [InlineData(8, -40, 40, "Left")]
    [InlineData(8, -40, -40, "Left")]
    [InlineData(8, 30, -50, "Down")]
    [InlineData(4, 200, 0, "Right")]
    [InlineData(32, 0, 200, "Up")]
    [InlineData(8, 55, 0, "")]
    [InlineData(3, 200, 0, "")]
    [InlineData(33, 200, 0, "")]
    [InlineData(4, 0, 0, "Tap")]
    [InlineData(16, 8, 0, "Tap")]
    [InlineData(2, 0, -8, "Tap")]
    [InlineData(1, 0, 0, "")]
    [InlineData(17, 0, 0, "")]
    [InlineData(8, 9, 0, "")]
    [InlineData(40, 3, 0, "")]
    public void Release_IsClassified_WithInclusiveBounds(int frames, float dx, float dy, string expected)
    {
        var log = new List<string>();
        using var w = Level(log);
        Touch(w, frames, dx, dy);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void WithoutASwipeDistance_AStillTouchPassesTheSwipeTest_AndRaisesNothing()
    {
        var log = new List<string>();
        using var w = Level(log, minDistanceForSwipe: 0f);
        Touch(w, 8, 0, 0);
        Assert.Empty(log);
        Touch(w, 2, 0, 0);
        Assert.Equal(["Tap"], log);
    }

    [Fact]
    public void ATouchRightAfterARelease_IsClassifiedAgainstTheSameStart_EveryFrame()
    {
        // The input handler stays in its release phase while a touch follows straight after one, raising a release
        // in each of its frames; each is measured from the first touch's start.
        var log = new List<string>();
        using var w = Level(log);
        var at = new Vector2(270, 600);
        w.Input.Drag(2, at, Vector2.Zero).Idle(1).Drag(2, at, Vector2.Zero).Idle(2);
        w.Play();
        Assert.Equal(["Tap", "Tap", "Tap"], log);
    }

    [Fact]
    public void ARemovedHandler_NoLongerListens()
    {
        var log = new List<string>();
        using var w = Level(log);
        w.Engine.Objects.DestroyImmediate(w.Engine.Objects.Find("Gestures")!);
        Touch(w, 4, 0, 0);
        Assert.Empty(log);
    }
}
