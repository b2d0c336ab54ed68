/*
 * Tests how a pointer finds a canvas control and how a click reaches its listeners. Fixture builds
 * one scene with a centred button and a label under a shared CanvasGroup, and counts clicks in a
 * listener. Hit tests write pointer and touch state straight into the engine's input and ask
 * CanvasSystem at once, without stepping a frame. Click tests go through Tap, which scripts a
 * touch and steps the host. The listener test builds its own template instead.
 */
using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;
using static Bulwark.Platform.Tests.Canvas.CanvasWorld;

namespace Bulwark.Platform.Tests.Canvas;

public class PointerTests
{
    // At 540 × 960 a reference unit is half a pixel: the button (500 × 160 at the centre) covers x 145–395, y 440–520.
    static readonly Vector2 OnButton = new(270f, 480f);
    /// <summary>
    /// 45 pixels left of the button's edge at x 145 and at the same height, so only x makes it
    /// miss.
    /// </summary>
    static readonly Vector2 Beside = new(100f, 480f);

    sealed class Fixture : IDisposable
    {
        public readonly TestWorld World = new();
        public Button Button = null!;
        public TextElement Label = null!;
        public CanvasGroup Group = null!;
        /// <summary>
        /// Runs on over a whole test and is not reset between taps, so later assertions compare
        /// with the total so far.
        /// </summary>
        public int Clicks;

        public Fixture()
        {
            World.Scene("S", e =>
            {
                var canvas = MakeCanvas(e);
                Group = canvas.AddComponent<CanvasGroup>();
                var rect = Element(e, "Button", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 160f));
                rect.SceneObject.AddComponent<Image>().Sprite = Sprite.RoundedRectangle;
                Button = rect.SceneObject.AddComponent<Button>();
                Button.OnClick.AddListener(() => Clicks++);
                // At half a pixel per unit this is 400 × 50 pixels near the bottom edge, well
                // clear of the button, so a point at y 75 can meet only the label.
                var label = Element(e, "Label", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(800f, 100f));
                Label = label.SceneObject.AddComponent<TextElement>();
                Label.Text = "TAP TO START";
            });
            World.Start();
        }

        public void Tap(Vector2 down, Vector2 up)
        {
            // Down at "down" for a frame, moved to "up" in the next, released in the one after.
            World.Host.Input = new ScriptedInput().Drag(1, down, Vector2.Zero).Add(new InputEntry(1) { Touch = down, Move = up - down }).Idle(2);
            // Four steps play the whole script: one frame down, one moved, two idle. Stopping
            // earlier could end the test before the release is handled.
            World.Host.Step(4);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void IsPointerOverControl_AnswersForTheMouseAndForEachFinger()
    {
        using var f = new Fixture();
        var system = CanvasSystem.Of(f.World.Engine);
        var input = f.World.Engine.Input;

        input.SetPointer(OnButton, false, false, false);
        Assert.True(system.IsPointerOverControl());
        input.SetPointer(Beside, false, false, false);
        Assert.False(system.IsPointerOverControl());

        input.AddTouch(new Touch(0, Beside, Vector2.Zero, TouchPhase.Began));
        input.AddTouch(new Touch(1, OnButton, Vector2.Zero, TouchPhase.Began));
        Assert.False(system.IsPointerOverControl(0));
        Assert.True(system.IsPointerOverControl(1));
        // No touch has id 2; an unknown finger answers false instead of throwing.
        Assert.False(system.IsPointerOverControl(2));

        // Labels let taps through unless they are made targets; groups that do not block let everything through.
        input.SetPointer(new Vector2(270f, 75f), false, false, false);
        Assert.False(system.IsPointerOverControl());
        f.Label.RaycastTarget = true;
        Assert.True(system.IsPointerOverControl());
        f.Group.BlocksRaycasts = false;
        input.SetPointer(OnButton, false, false, false);
        Assert.False(system.IsPointerOverControl());
        // Blocking is restored first, so that the inactive button alone explains the next false.
        f.Group.BlocksRaycasts = true;
        f.Button.SceneObject.SetActive(false);
        Assert.False(system.IsPointerOverControl());
    }

    [Fact]
    public void ATapOnAButton_ReachesItsListenersOnce_AndATapBesideItDoesNot()
    {
        using var f = new Fixture();
        f.Tap(OnButton, OnButton);
        Assert.Equal(1, f.Clicks);

        // Press and release must both land on the button: missing with both, or with either one,
        // leaves the count at 1.
        f.Tap(Beside, Beside);
        f.Tap(OnButton, Beside);
        f.Tap(Beside, OnButton);
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData("flag")]
    [InlineData("group")]
    [InlineData("component")]
    public void ADisabledButton_IgnoresClicks(string how)
    {
        using var f = new Fixture();
        switch (how)
        {
            case "flag": f.Button.Interactable = false; break;
            case "group": f.Group.Interactable = false; break;
            default: f.Button.Enabled = false; break;
        }
        f.Tap(OnButton, OnButton);
        Assert.Equal(0, f.Clicks);
        // A direct call skips the pointer, so the button itself must refuse as well.
        Assert.False(f.Button.Click());
    }

    public class Target : Component
    {
        public int calls;

        public void Continue() => calls++;
    }

    [Fact]
    public void MethodListeners_AreCheckedWhenAdded_AndCopiesCallTheirOwnComponents()
    {
        using var world = new TestWorld();
        SceneObject template = null!, copy = null!;
        world.Scene("S", e =>
        {
            template = e.Objects.CreateTemplate("Panel");
            var target = template.AddComponent<Target>();
            var button = e.Objects.CreateTemplate("Continue", template.Transform).AddComponent<Button>();
            button.OnClick.AddListener(target, nameof(Target.Continue));
            // The method is looked up by name at run time, so a misspelt one has to fail here and
            // not at the first click.
            var ex = Assert.Throws<ArgumentException>(() => button.OnClick.AddListener(target, "Contineu"));
            Assert.Contains("Contineu", ex.Message);
            copy = e.Objects.Instantiate(template);
        });
        world.Start();

        Assert.True(copy.Transform.Find("Continue")!.SceneObject.GetComponent<Button>()!.Click());
        // The listener was added to the template's Target; the copied button must call the Target
        // of its own panel, leaving the template's count at 0.
        Assert.Equal(1, copy.GetComponent<Target>()!.calls);
        Assert.Equal(0, template.GetComponent<Target>()!.calls);
    }
}
