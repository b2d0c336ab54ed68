/*
 * Tests the small components that move, scale, fade or delay a canvas element. Element builds a
 * scene with one such element, lets the test configure it, starts the world and hands back both.
 * The tests then step whole frames, 0.05 s long unless a test says otherwise, and compare the
 * element with its expected state. Several start with the element switched off, because these
 * motions begin when it is shown.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class MotionHelperTests
{
    /// <summary>A canvas with one element, set up by <paramref name="setup"/>, running at <paramref name="frameTime"/>.</summary>
    static (GameWorld World, SceneObject Element) Element(Action<SceneObject> setup, float frameTime = 0.05f, bool active = true)
    {
        SceneObject? element = null;
        var w = new GameWorld();
        w.Host.FrameTime = frameTime;
        w.Scene("Canvas", e =>
        {
            GameWorld.Add<GameManager>(e, "GameManager");
            var root = e.Objects.Create("Canvas");
            root.AddComponent<Canvas>();
            element = e.Objects.Create("Element", root.Transform);
            // The resting place that the motion tests expect to see again: x 100, y 50.
            element.AddComponent<RectTransform>().AnchoredPosition = new Vector2(100f, 50f);
            setup(element);
            // Set after the setup, so an element that begins hidden has its values in place before
            // the test shows it.
            element.SetActive(active);
        });
        w.Start();
        // The caller takes over the world and has to dispose it.
        return (w, element!);
    }

    [Fact]
    public void UIFadeOut_WithItsDefaults_StaysOpaqueASecond_FadesTheNext_ThenSwitchesItsObjectOff()
    {
        var (w, element) = Element(o => o.AddComponent<UIFadeOut>().canvasGroup = o.AddComponent<CanvasGroup>());
        // A deconstructed tuple cannot be declared with using, so this extra variable disposes the
        // world at the end of the test.
        using var _ = w;
        var group = element.GetComponent<CanvasGroup>()!;
        // 19 frames are 0.95 s, just inside the opaque second; 29 are 1.45 s, in mid-fade; 41 are
        // 2.05 s, past the end.
        w.Host.Step(19);
        Assert.Equal(1f, group.Alpha);
        w.Host.Step(10);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        w.Host.Step(12);
        Assert.False(element.ActiveSelf);

        element.SetActive(true);
        // Showing the object again restores the opacity at once, before any frame runs.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void UIMoveFromTo_ToItsOriginalPoint_BringsTheElementFromWhereItStartsToWhereItWasPlaced()
    {
        var (w, element) = Element(o =>
        {
            var move = o.AddComponent<UIMoveFromTo>();
            move.from = new Vector3(100f, -900f, 0f);
            move.toOriginalPoint = true;
            move.time = 0.5f;
            move.delay = 0.2f;
            move.easeType = Ease.OutBack;
        }, active: false);
        using var _ = w;
        var rect = element.GetComponent<RectTransform>()!;
        element.SetActive(true);
        // The element jumps to its start point on being shown, not after the delay, so it is not
        // seen at its final place first.
        Assert.Equal(new Vector2(100f, -900f), rect.AnchoredPosition);
        // 3 frames are 0.15 s, within the 0.2 s delay; 15 are 0.75 s, past delay and motion
        // together at 0.7 s.
        w.Host.Step(3);
        Assert.Equal(new Vector2(100f, -900f), rect.AnchoredPosition);
        w.Host.Step(12);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
    }

    [Fact]
    public void UIScaleFromTo_ToItsOriginalSize_GrowsFromNothingEachTimeItShows()
    {
        var (w, element) = Element(o =>
        {
            o.Transform.LocalScale = new Vector3(2f);
            var scale = o.AddComponent<UIScaleFromTo>();
            scale.toOriginalSize = true;
            scale.time = 0.3f;
        }, active: false);
        using var _ = w;
        for (int showing = 0; showing < 2; showing++)
        {
            element.SetActive(true);
            Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
            w.Host.Step(3);
            // Half of the 0.3 s has run, so the scale is somewhere around half of 2; the wide
            // range leaves the easing open.
            Assert.InRange(element.Transform.LocalScale.X, 0.5f, 1.5f);
            // Hidden half-way the first time: shown again, it still grows to its own size.
            if (showing == 0) element.SetActive(false);
        }
        w.Host.Step(10);
        // The second growth must aim at the 2 set up at the start, not at the partial size left
        // when the element was hidden.
        Assert.Equal(new Vector3(2f), element.Transform.LocalScale);
    }

    [Fact]
    public void WavingText_PulsesBetweenItsBeginAndEndScales()
    {
        var (w, element) = Element(o =>
        {
            var wave = o.AddComponent<WavingText>();
            wave.period = 0.5f;
            wave.beginScale = 0.9f;
            wave.endScale = 1.1f;
        });
        using var _ = w;
        var seen = new List<float>();
        // 40 frames are 2 s, several periods of 0.5 s, and each period is a whole 10 frames, so
        // both extremes can fall on a sampled frame.
        for (int i = 0; i < 40; i++)
        {
            w.Host.Step();
            seen.Add(element.Transform.LocalScale.X);
        }
        Assert.Equal(0.9f, seen.Min(), 3);
        Assert.Equal(1.1f, seen.Max(), 3);
    }

    [Fact]
    public void UISwipeAnimation_SwaysByItsAmountAndBack()
    {
        var (w, element) = Element(o =>
        {
            var sway = o.AddComponent<UISwipeAnimation>();
            sway.xAmount = 60f;
            sway.time = 0.5f;
        });
        using var _ = w;
        var xs = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            w.Host.Step();
            xs.Add(element.Transform.LocalPosition.X);
        }
        // The sway is added to the resting x: 100 + 60 = 160.
        Assert.Equal(160f, xs.Max(), 2);
        // Leaving out the first 15 samples drops the start at x 100, so this minimum has to come
        // from a real return.
        Assert.Equal(100f, xs.Skip(15).Min(), 2);
    }

    [Theory]
    [InlineData(0.025f, "40")]
    [InlineData(0.0169f, "59")]
    public void UIShowFPS_ShowsTheLastFramesRateTruncated(float frame, string shown)
    {
        var (w, element) = Element(o => o.AddComponent<TextElement>().SceneObject.AddComponent<UIShowFPS>(), frameTime: frame);
        using var _ = w;
        w.Host.Step(3);
        Assert.Equal(shown, element.GetComponent<TextElement>()!.Text);
    }

    [Fact]
    public void UIButtonDelay_LetsTheButtonBePressedOnlyAfterItsTime()
    {
        var (w, element) = Element(o =>
        {
            o.AddComponent<Button>().Enabled = false;
            o.AddComponent<UIButtonDelay>().time = 0.5f;
        });
        using var _ = w;
        var button = element.GetComponent<Button>()!;
        // 9 frames are 0.45 s, short of the delay, and 11 are 0.55 s, past it.
        w.Host.Step(9);
        Assert.False(button.Enabled);
        w.Host.Step(2);
        Assert.True(button.Enabled);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 2f)]
    public void MoveTransform_BringsAScreenPointToA1080WideReference(int width, int height, float factor)
    {
        // Disabled so that it does not start a motion by itself; the test calls MoveTransform by
        // hand.
        var (w, element) = Element(o => o.AddComponent<UIMoveFromTo>().Enabled = false);
        using var _ = w;
        w.Engine.Screen.SetSize(width, height);
        var move = element.GetComponent<UIMoveFromTo>()!;
        move.from = new Vector3(300f, 400f, 5f);
        move.to = new Vector3(10f, 10f, 0f);
        move.time = 1f;
        move.MoveTransform();
        // Read without stepping, so this is the start of the move: at width 540 the factor 1080 /
        // 540 = 2 turns (300, 400, 5) into (600, 800, 10).
        Assert.Equal(move.from * factor, element.Transform.Position);
    }

    [Fact]
    public void ScreenConfettiBehavior_MakesItsObjectTheCameraConfettiPoint()
    {
        var (w, element) = Element(o => o.AddComponent<ScreenConfettiBehavior>());
        using var _ = w;
        w.Host.Step();
        Assert.Same(element.Transform, GameManager.instance!.cameraConfettiPoint);
        w.Press(Key.R);
        // Starting the level must not clear or replace the point.
        Assert.Same(element.Transform, GameManager.instance.cameraConfettiPoint);
    }
}
