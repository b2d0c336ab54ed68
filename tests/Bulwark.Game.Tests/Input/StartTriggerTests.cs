using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Input;
using Bulwark.Game.Tests.UI;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.Input;

[Collection(GameCollection.Name)]
public class StartTriggerTests
{
    /// <summary>Where a press lands on the start panel.</summary>
    public enum Spot
    {
        OpenGround,
        DragHint,
        CoinCounter,
        LevelText,
        SettingsGear,
    }

    static Vector2 Where(UiGame g, Spot spot) => spot switch
    {
        Spot.OpenGround => UiGame.OpenGround,
        Spot.DragHint => UiGame.Pixel(g.Canvas.DragHint),
        Spot.CoinCounter => UiGame.Pixel(g.Canvas.CoinText.GetComponent<RectTransform>()!),
        Spot.LevelText => UiGame.Pixel(g.Handler.startLevelText!.GetComponent<RectTransform>()!),
        _ => UiGame.Pixel(g.Canvas.SettingsButton.GetComponent<RectTransform>()!),
    };

    [Theory]
    [InlineData(Spot.OpenGround, true)]
    [InlineData(Spot.DragHint, true)]
    [InlineData(Spot.CoinCounter, true)]
    [InlineData(Spot.LevelText, true)]
    [InlineData(Spot.SettingsGear, false)]
    public void TapToStart_StartsOnAPressAnywhereButOnAControl(Spot spot, bool starts)
    {
        using var g = new UiGame().Start();
        g.Wait(10);
        g.Tap(Where(g, spot));
        Assert.Equal(starts ? GameState.INGAME : GameState.READY, g.State);
        Assert.Equal(!starts, g.Handler.settingsPanel!.ActiveSelf);
    }

    [Fact]
    public void TapToStart_IgnoresPressesInTheFirstTenthOfASecond_AndWhileTheSettingsAreOpen()
    {
        using var g = new UiGame().Start();
        // A press in the scene's fourth frame, at about 0.07 s, held until well past 0.1 s.
        g.Wait(1);
        g.Tap(UiGame.OpenGround, frames: 20);
        Assert.Equal(GameState.READY, g.State);

        // The menu's backdrop takes touches; without it the open menu alone holds the start back.
        Backdrop(g).RaycastTarget = false;
        g.Handler.SettingsMenu();
        g.Tap(UiGame.OpenGround);
        Assert.Equal(GameState.READY, g.State);
        // With no menu named, the canvas handler's settings panel is the menu.
        g.Canvas.TapToStart!.SettingsMenu = null;
        g.Tap(UiGame.OpenGround);
        Assert.Equal(GameState.READY, g.State);

        g.Handler.SettingsMenu();
        g.Tap(UiGame.OpenGround);
        Assert.Equal(GameState.INGAME, g.State);
    }

    static Image Backdrop(UiGame g) => g.Handler.settingsPanel!.Transform.Find("Backdrop")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void TapToStart_AsksTheMouseToo_WhenThePressComesWithoutATouch()
    {
        using var g = new UiGame().Start();
        g.Wait(10);
        var gear = UiGame.Pixel(g.Canvas.SettingsButton.GetComponent<RectTransform>()!);
        var source = new MouseOnly([(gear, true), (UiGame.OpenGround, false), (UiGame.OpenGround, true)]);
        g.World.Host.Input = source;
        g.World.Host.Step(2);
        Assert.Equal(GameState.READY, g.State);
        g.World.Host.Step();
        Assert.Equal(GameState.INGAME, g.State);
    }

    /// <summary>A desktop mouse that presses without reporting a touch: one (position, pressed) pair a frame.</summary>
    sealed class MouseOnly(List<(Vector2 At, bool Pressed)> frames) : IInputSource
    {
        int next;

        public void Poll(Bulwark.Platform.Devices.InputState state, long frame)
        {
            if (next >= frames.Count) return;
            var (at, pressed) = frames[next++];
            state.SetPointer(at, pressed, pressed, !pressed);
        }
    }

    static UiGame SwipeLevel(float sensitivity = 1f) => new UiGame(options: new LevelCanvasOptions
    {
        TapToStart = false,
        SwipeToStartDistance = 0.5f,
        SwipeSensitivity = sensitivity,
    }).Start();

    /// <summary>A touch put down at <paramref name="at"/> and moved by <paramref name="step"/> pixels in each of <paramref name="frames"/> frames.</summary>
    static void Swipe(UiGame g, Vector2 at, Vector2 step, int frames)
    {
        g.World.Input.Drag(frames, at, step).Idle(1);
        g.World.Play();
    }

    [Theory]
    // Two frames of movement on a 540-pixel screen: 135 pixels each is exactly the trigger amount of half a width.
    [InlineData(135f, 0f, false)]
    [InlineData(136f, 0f, true)]
    [InlineData(-136f, 0f, true)]
    [InlineData(0f, 400f, false)]
    [InlineData(68f, 200f, false)]
    public void SwipeToStart_CountsSidewaysMovementOnly_AndNeedsMoreThanTheTriggerAmount(float dx, float dy, bool starts)
    {
        using var g = SwipeLevel();
        g.Wait(10);
        Swipe(g, new Vector2(200f, 300f), new Vector2(dx, dy), 2);
        g.Wait(5);
        Assert.Equal(starts ? GameState.INGAME : GameState.READY, g.State);
    }

    [Fact]
    public void SwipeToStart_ASwipeInTheFirstTenthOfASecond_StartsTheLevelOnceThatHasPassed_WithoutMoreMovement()
    {
        using var g = SwipeLevel();
        Swipe(g, new Vector2(100f, 300f), new Vector2(150f, 0f), 2);
        Assert.Equal(GameState.READY, g.State);
        Assert.True(g.Engine.Time.TimeSinceLevelLoad <= 0.1);
        g.Wait(4);
        Assert.Equal(GameState.INGAME, g.State);
    }

    [Fact]
    public void SwipeToStart_ForgetsTheAmountEverySecond_CountedFromItsStart()
    {
        using var g = SwipeLevel();
        // 0.3 of a width at about 0.5 s, and again at about 1.5 s: each window stays under the trigger amount.
        g.Wait(30);
        Swipe(g, new Vector2(100f, 300f), new Vector2(81f, 0f), 2);
        g.Wait(60);
        Swipe(g, new Vector2(100f, 300f), new Vector2(81f, 0f), 2);
        g.Wait(5);
        Assert.Equal(GameState.READY, g.State);

        // The same two moves inside one window start it.
        g.Wait(15);
        Swipe(g, new Vector2(100f, 300f), new Vector2(81f, 0f), 2);
        Swipe(g, new Vector2(100f, 300f), new Vector2(81f, 0f), 2);
        Assert.Equal(GameState.INGAME, g.State);
    }

    [Fact]
    public void SwipeToStart_GathersNothingOverAControl_OrWhileTheSettingsAreOpen()
    {
        using var g = SwipeLevel(sensitivity: 10f);
        g.Wait(10);
        // Back and forth inside the gear: 6 frames of 20 pixels would be more than twice the trigger amount.
        var gear = UiGame.Pixel(g.Canvas.SettingsButton.GetComponent<RectTransform>()!);
        g.World.Input.Drag(1, gear - new Vector2(30f, 0f), Vector2.Zero)
            .Drag(3, gear - new Vector2(30f, 0f), new Vector2(20f, 0f))
            .Drag(3, gear + new Vector2(30f, 0f), new Vector2(-20f, 0f)).Idle(1);
        g.World.Play();
        Assert.Equal(GameState.READY, g.State);
        // Pressed and released on the gear: that opened the settings.
        Assert.True(g.Handler.settingsPanel!.ActiveSelf);

        Backdrop(g).RaycastTarget = false;
        Swipe(g, UiGame.OpenGround, new Vector2(20f, 0f), 3);
        Assert.Equal(GameState.READY, g.State);

        g.Handler.SettingsMenu();
        Swipe(g, UiGame.OpenGround, new Vector2(20f, 0f), 3);
        Assert.Equal(GameState.INGAME, g.State);
    }

    [Fact]
    public void TapToRetry_IgnoresTapsInItsFirstFifthOfASecond_ThenEachTapRestarts()
    {
        using var w = new GameWorld();
        w.Scene("Level", e =>
        {
            GameWorld.Add<GameManager>(e, "GameManager");
            GameWorld.Add<InputHandler>(e, "Input");
            GameWorld.Add<GestureHandler>(e, "Gestures", g =>
            {
                g.designedScreen = new Vector2(1080, 1920);
                g.minDistanceForSwipe = 112f;
                g.maxTimeForSwipe = 0.5f;
                g.maxDistanceForTap = 16f;
                g.maxTimeForTap = 0.25f;
            });
            GameWorld.Add<TapToRetry>(e, "Retry");
        });
        w.Start();
        void Tap()
        {
            w.Input.Drag(3, new Vector2(270f, 480f), Vector2.Zero).Idle(1);
            w.Play();
        }

        // Released at about 0.1 s: too early.
        Tap();
        w.Host.Step();
        Assert.Equal(1, w.Engine.Scenes.LoadCount);
        Assert.False(w.Engine.Objects.FindObjectOfType<TapToRetry>()!.canBeClicked);

        w.Input.Idle(10);
        w.Play();
        Assert.True(w.Engine.Objects.FindObjectOfType<TapToRetry>()!.canBeClicked);
        Tap();
        w.Host.Step();
        Assert.Equal(2, w.Engine.Scenes.LoadCount);

        // The reloaded scene's trigger arms again from its own start; the old one no longer listens.
        w.Input.Idle(15);
        w.Play();
        int haptics = w.Haptics.Count;
        Tap();
        Assert.Equal(3, w.Engine.Scenes.LoadCount);
        Assert.Equal([HapticPattern.Selection, HapticPattern.Selection], w.Haptics.Skip(haptics));
    }

    [Fact]
    public void TapToRetry_OnTheFailPanel_RestartsTheLevelWithoutAReport()
    {
        using var g = new UiGame(levels: 2, boot: true).Start();
        g.World.Press(Key.R);
        g.World.Press(Key.Q);
        Assert.True(g.Canvas.TapToRetry.IsActiveAndEnabled);
        g.Wait(15);
        g.Tap(UiGame.OpenGround);
        g.World.Host.Step();
        Assert.Equal([0, 1, 1], g.World.Loaded);
        Assert.Equal(["1"], g.World.ReportsOf("level_started"));
        Assert.Equal(GameState.READY, g.State);
        Assert.False(g.Handler.failPanel!.ActiveSelf);
    }
}
