using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Input;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;

namespace Bulwark.Game.Tests.UI;

/// <summary>
/// A game whose level scenes hold a game manager, the debug keys, touch and gesture input and the built level canvas;
/// with <c>boot</c>, a boot scene with a level manager comes first and the levels are its introductory levels.
/// </summary>
internal sealed class UiGame : IDisposable
{
    readonly bool boot;

    public UiGame(int levels = 1, bool boot = false, int storedLevel = 0, LevelCanvasOptions? options = null, Action<Engine>? more = null,
        float frameTime = 1f / 60f)
    {
        this.boot = boot;
        World = new GameWorld();
        World.Host.FrameTime = frameTime;
        if (storedLevel > 0) World.Engine.Preferences.SetInt("level", storedLevel);
        if (boot) World.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "LevelManager", lm => lm.introLevelCount = levels));
        for (int i = 1; i <= levels; i++)
        {
            World.Scene($"Level{i}", e =>
            {
                GameWorld.Add<GameManager>(e, "GameManager");
                GameWorld.Add<HotkeyAssistant>(e, "Hotkeys");
                GameWorld.Add<InputHandler>(e, "Input", h => h.sensitivityHorizontal = h.sensitivityVertical = 1f);
                GameWorld.Add<GestureHandler>(e, "Gestures", g =>
                {
                    g.designedScreen = new Vector2(1080, 1920);
                    g.minTimeForSwipe = 0.05f;
                    g.maxTimeForSwipe = 0.5f;
                    g.minDistanceForSwipe = 112f;
                    g.maxDistanceForTap = 16f;
                    g.maxTimeForTap = 0.25f;
                });
                Canvas = LevelCanvasBuilder.Build(e, options);
                more?.Invoke(e);
            });
        }
    }

    public GameWorld World { get; }

    public Engine Engine => World.Engine;

    /// <summary>The canvas of the scene loaded last.</summary>
    public LevelCanvas Canvas { get; private set; } = null!;

    public CanvasHandler Handler => Canvas.Handler;

    public GameState State => GameManager.instance!.gameState;

    /// <summary>Loads the first level (through the boot scene when there is one) and runs its first frame.</summary>
    public UiGame Start()
    {
        World.Start();
        World.Host.Step(boot ? 2 : 1);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames without input.</summary>
    public void Wait(int frames)
    {
        World.Input.Idle(frames);
        World.Play();
    }

    /// <summary>A finger down at <paramref name="at"/> for <paramref name="frames"/> frames, then lifted (a tap, and a click where it lands).</summary>
    public void Tap(Vector2 at, int frames = 3)
    {
        World.Input.Drag(frames, at, Vector2.Zero).Idle(2);
        World.Play();
    }

    public void Tap(Button button) => Tap(Pixel(button.GetComponent<RectTransform>()!));

    /// <summary>The screen pixel at the centre of an element.</summary>
    public static Vector2 Pixel(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>A point of the start panel that no control covers: between the level text and the drag hint.</summary>
    public static readonly Vector2 OpenGround = new(270f, 560f);

    public void Dispose() => World.Dispose();
}
