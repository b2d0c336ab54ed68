/*
 * Drives coin pickups through a level canvas and checks what one pickup changes: the level's
 * currency, the spawned effect, the icon flying to the counter, the haptic tap and the texts.
 * CoinLevel describes the scene, Start runs it, and most tests then call Collect directly, while
 * one lets a moving body touch the trigger. Frames are stepped by hand at 60 a second, so waits
 * are exact times. Results are read partly from the static GameManager.instance, which is why the
 * class sits in the shared test collection: xUnit does not run tests of one collection in
 * parallel.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Game.UI;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class CollectibleTests
{
    /// <summary>A level canvas, a camera looking down the track and a coin at <paramref name="at"/> worth <paramref name="value"/>.</summary>
    static UiGame CoinLevel(Vector3 at, int value = 1, Vector3? scale = null, Action<Engine>? more = null)
        => new(more: e =>
        {
            var camera = e.Objects.Create("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            // From here a coin at z 4 lies 6 below and 12 ahead, about 27 degrees down, so the 25
            // degree pitch keeps it near the middle of the view.
            camera.Transform.Position = new Vector3(0f, 6f, -8f);
            camera.Transform.LocalEulerAngles = new Vector3(25f, 0f, 0f);
            camera.AddComponent<Camera>();
            var sparkle = e.Objects.CreateTemplate("Sparkle");
            // The marker makes spawned effects countable; the template itself is not found by
            // FindObjectsOfType, so a count of one means one spawn.
            sparkle.AddComponent<SpawnMarker>();
            var coin = e.Objects.Create("Coin");
            coin.Transform.Position = at;
            coin.Transform.LocalScale = scale ?? Vector3.One;
            var trigger = coin.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.6f;
            var c = coin.AddComponent<CollectibleBehavior>();
            c.currencyValue = value;
            c.deathParticle = sparkle;
            coin.AddComponent<CollectOnTouch>();
            // Runs last, when the coin is complete, so a test can add bodies around it.
            more?.Invoke(e);
        });

    /// <summary>
    /// Finds the coin by the name CoinLevel gives it, so take the reference before collecting,
    /// which removes the object.
    /// </summary>
    static CollectibleBehavior Coin(UiGame g) => g.Engine.Objects.Find("Coin")!.GetComponent<CollectibleBehavior>()!;

    /// <summary>
    /// Icons in flight are the children of FlyingCoins and leave it on landing, so the child count
    /// is the number still flying.
    /// </summary>
    static int Icons(UiGame g) => g.Canvas.FlyingCoins.Transform.ChildCount;

    [Fact]
    public void CollectTwice_AddsItsValueOnce_WithOneEffectOneIconAndOneTap()
    {
        using var g = CoinLevel(new Vector3(0f, 0f, 4f), value: 5).Start();
        g.World.Press(Key.R);
        var coin = Coin(g);
        // A baseline, so that taps given before the pickup do not count towards the one expected.
        int taps = g.World.Haptics.Count(p => p == HapticPattern.RigidImpact);

        coin.Collect();
        coin.Collect();
        g.Wait(1);

        Assert.Equal(5, GameManager.instance!.currencyInLevel);
        Assert.Single(g.Engine.Objects.FindObjectsOfType<SpawnMarker>());
        Assert.Equal(1, Icons(g));
        Assert.Equal(taps + 1, g.World.Haptics.Count(p => p == HapticPattern.RigidImpact));
        Assert.Equal("5", g.Canvas.CoinText.Text);
    }

    [Fact]
    public void APickedUpCoin_GrowsHalfAgainAlongItsXOnEveryAxis_AndIsGoneAfterAFifthOfASecond()
    {
        // Three different axis scales show which one is used: X gives 2 × 1.5 = 3, and Y and Z
        // must end at 3 too, although they start at 1 and 4.
        using var g = CoinLevel(new Vector3(0f, 0f, 4f), scale: new Vector3(2f, 1f, 4f)).Start();
        var coin = Coin(g);
        coin.Collect();
        g.Wait(6);
        Assert.True(coin.Transform.LocalScale.X > 2f);
        // 0.2 s are 12 frames: the pop ends at 12 and the coin is removed with it.
        g.Wait(6);
        Assert.False(coin.IsAlive);
        // The transform can still be read after removal and keeps the last scale of the pop.
        Assert.Equal(new Vector3(3f), coin.Transform.LocalScale);
    }

    [Fact]
    public void TheFlyingIcon_StartsAtThePickupsScreenPointOnA1080WideReference_AndLandsOnTheCounter()
    {
        using var g = CoinLevel(new Vector3(0f, 0f, 4f)).Start();
        // The factor is 1080 / 540 = 2, which turns the point (100, 200, 10) into the local
        // position (200, 400, 20) below, Z included.
        Assert.Equal(540, g.Engine.Screen.Width);
        var display = g.Canvas.Collectibles;
        display.CreateUICollectible(new Vector3(100f, 200f, 10f));
        var icon = g.Canvas.FlyingCoins.Transform.GetChild(0);
        Assert.Equal(new Vector3(200f, 400f, 20f), icon.LocalPosition);
        // On this screen the frame's units are half a pixel, so the icon is drawn on the pickup's pixel.
        Assert.Equal(100f, icon.Position.X, 2);
        Assert.Equal(200f, icon.Position.Y, 2);

        // One frame short of the flight time, so the icon still exists and can be measured within
        // a pixel of the counter.
        int frames = (int)(LevelCanvasBuilder.FlyingCoinTime * 60f) - 1;
        g.Wait(frames);
        var counter = display.collectibleDestinationPoint!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(icon.Position.X, icon.Position.Y), new Vector2(counter.X, counter.Y)) < 1f);
        g.Wait(6);
        Assert.Equal(0, Icons(g));
    }

    [Fact]
    public void TheCounter_ShowsTheStoredTotalPlusTheLevelsCoins_AndTheWinPanelTheLevelsOwn()
    {
        using var g = CoinLevel(new Vector3(0f, 0f, 4f)).Start();
        g.Canvas.Collectibles.UpdateCurrency(10, 7);
        Assert.Equal("17", g.Canvas.CoinText.Text);
        Assert.Equal("7", g.Canvas.Collectibles.currencyFinalText!.Text);
    }

    [Fact]
    public void TheCharacterRunningThroughACoin_PicksItUp_AndAWonLevelKeepsIt_WhileAnEnemyPassesThrough()
    {
        RigidBody? player = null, enemy = null;
        using var g = CoinLevel(new Vector3(0f, 0f, 3f), value: 2, more: e =>
        {
            Bodies.Ground(e);
            player = Bodies.Capsule(e, "Character", "Player", new Vector3(0f, 0f, 0f), posed: false);
            enemy = Bodies.Capsule(e, "Walker", "Enemy", new Vector3(3f, 0f, 0f), posed: false);
        });
        // Written before Start, so the level begins with 10 coins in store.
        g.Engine.Preferences.SetInt(GameManager.CurrencyKey, 10);
        g.Start();
        g.World.Press(Key.R);
        // The enemy crosses the coin first: nothing happens.
        enemy!.Velocity = new Vector3(-3f, 0f, 3f);
        g.Wait(40);
        Assert.Equal(0, GameManager.instance!.currencyInLevel);
        // At 4 units a second, 60 frames are meant to take the character from z 0 past the coin at
        // z 3.
        player!.Velocity = new Vector3(0f, 0f, 4f);
        g.Wait(60);
        Assert.Equal(2, GameManager.instance.currencyInLevel);
        Assert.Equal("12", g.Canvas.CoinText.Text);

        g.World.Press(Key.E);
        // The 10 stored coins and the 2 of this level are written back together when the level is
        // won, while the win panel shows only the 2.
        Assert.Equal(12, g.Engine.Preferences.GetInt(GameManager.CurrencyKey, 0));
        Assert.Equal("2", g.Canvas.Collectibles.currencyFinalText!.Text);
    }

    [Fact]
    public void APickupWithoutAGameManager_IsRefusedWithTheCoinsName_AndTheCoinStays()
    {
        using var world = new GameWorld();
        world.Scene("Bare", e =>
        {
            // The canvas is built on a bare GameWorld because the scene must hold no GameManager.
            LevelCanvasBuilder.Build(e);
            e.Objects.Create("Coin").AddComponent<CollectibleBehavior>();
        });
        world.Start();
        world.Host.Step();
        var coin = world.Engine.Objects.Find("Coin")!.GetComponent<CollectibleBehavior>()!;
        var error = Assert.Throws<InvalidOperationException>(coin.Collect);
        Assert.Contains("'Coin'", error.Message);
        // The refusal comes before the coin is marked, so a failed pickup does not use it up.
        Assert.False(coin.isCollected);
    }
}
