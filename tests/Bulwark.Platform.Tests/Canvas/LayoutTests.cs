/*
 * Checks where canvas elements land on the screen for given anchors, pivots and window sizes. Each
 * test builds its elements in a scene callback, starts the world and steps a frame so that the
 * layout is up to date. Positions and sizes are set in units of a 1080 by 1920 reference, while
 * world corners and positions are in pixels, so the expected values multiply by the canvas scale.
 */
using System.Numerics;
using Bulwark.Platform.Canvas;
using static Bulwark.Platform.Tests.Canvas.CanvasWorld;

namespace Bulwark.Platform.Tests.Canvas;

public class LayoutTests
{
    /// <summary>
    /// Indexes into GetWorldCorners, passed to Pixel.
    /// </summary>
    const int LowerLeft = 0, UpperRight = 2;

    [Theory]
    // Same aspect as the reference: half and full scale.
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    // A landscape window fits the reference's height.
    [InlineData(1280, 720, 0.375f)]
    public void Elements_KeepToTheirAnchors_AtEveryWindowSize(int width, int height, float scale)
    {
        // The scale is what the reference is multiplied by to fit: 720 / 1920 = 0.375 for the
        // landscape window, where the height is the tighter side.
        using var world = new TestWorld();
        // Assigned inside the scene callback, so these may be used only after the world has
        // started.
        RectTransform counter = null!, bar = null!, middle = null!, stretched = null!;
        world.Scene("S", e =>
        {
            var canvas = MakeCanvas(e);
            // The coin counter: top-right corner, 40 units in.
            counter = Element(e, "Coins", canvas, Vector2.One, Vector2.One, new Vector2(-40f, -40f), new Vector2(200f, 100f));
            // The progress bar: top centre.
            bar = Element(e, "Bar", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(600f, 60f));
            middle = Element(e, "Button", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(500f, 160f));
            stretched = e.Objects.Create("Fill", bar.Transform).AddComponent<RectTransform>();
            stretched.SetAnchors(Vector2.Zero, new Vector2(0.25f, 1f));
            stretched.SizeDelta = Vector2.Zero;
        });
        world.Engine.Screen.SetSize(width, height);
        world.Start();
        world.Host.Step();

        // At scale 0.5 in a 540 by 960 window the upper right corner is (540 - 20, 960 - 20) =
        // (520, 940). The lower left adds the element's size to the inset: 40 + 200 and 40 + 100
        // units.
        AssertNear(new Vector2(width - 40f * scale, height - 40f * scale), Pixel(counter, UpperRight));
        AssertNear(new Vector2(width - 240f * scale, height - 140f * scale), Pixel(counter, LowerLeft));
        AssertNear(new Vector2(width / 2f - 300f * scale, height - 180f * scale), Pixel(bar, LowerLeft));
        AssertNear(new Vector2(width / 2f, height / 2f - 300f * scale), new Vector2(middle.Transform.Position.X, middle.Transform.Position.Y));
        // The fill covers the left quarter of the bar, 150 of 600 units, so its right edge is 300
        // - 150 = 150 units left of the centre.
        AssertNear(new Vector2(width / 2f - 150f * scale, height - 120f * scale), Pixel(stretched, UpperRight));
        // Size is in reference units and so has no scale in it.
        Assert.Equal(new Vector2(150f, 60f), stretched.Size);
    }

    [Fact]
    public void AWindowResize_MovesElementsWithTheirAnchors_AndKeepsAnchoredPositions()
    {
        using var world = new TestWorld();
        RectTransform counter = null!;
        world.Scene("S", e => counter = Element(e, "Coins", MakeCanvas(e), Vector2.One, Vector2.One, new Vector2(-40f, -40f), new Vector2(200f, 100f)));
        world.Start();
        world.Host.Step();
        AssertNear(new Vector2(520f, 940f), Pixel(counter, UpperRight));

        // Doubling the window doubles the scale to 1, so the inset of 40 units grows from 20 to 40
        // pixels while the anchored position stays as set.
        world.Engine.Screen.SetSize(1080, 1920);
        world.Host.Step();
        AssertNear(new Vector2(1040f, 1880f), Pixel(counter, UpperRight));
        Assert.Equal(new Vector2(-40f, -40f), counter.AnchoredPosition);
    }

    [Fact]
    public void MovingTheTransform_MovesTheAnchoredPosition_AndANewParentKeepsLocalPlacementWhenAsked()
    {
        using var world = new TestWorld();
        RectTransform message = null!, top = null!;
        world.Scene("S", e =>
        {
            var canvas = MakeCanvas(e);
            top = Element(e, "Top", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 200f));
            message = Element(e, "Message", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 20f), new Vector2(50f, 50f));
        });
        world.Start();
        world.Host.Step();

        // A world-position move (in pixels) shows in the anchored position (in reference units, half a pixel each).
        message.Transform.Position += new Vector3(30f, 0f, 0f);
        // 30 pixels at scale 0.5 are 60 units, added to the initial 10.
        Assert.Equal(70f, message.AnchoredPosition.X, 3);

        // Taken under the top panel keeping its local placement: the anchored position stays.
        message.Transform.SetParent(top.Transform, worldPositionStays: false);
        world.Host.Step();
        Assert.Equal(new Vector2(70f, 20f), message.AnchoredPosition);
        // The panel hangs from the top centre (270, 960) and is 200 units high, so its middle is
        // 50 pixels lower; the message's (70, 20) units then add 35 and 10 pixels.
        AssertNear(new Vector2(270f + 35f, 960f - 50f + 10f), new Vector2(message.Transform.Position.X, message.Transform.Position.Y));

        // Taken back keeping its world placement: it does not move on the screen.
        var before = message.Transform.Position;
        message.Transform.SetParent(top.Transform.Parent, worldPositionStays: true);
        world.Host.Step();
        AssertNear(new Vector2(before.X, before.Y), new Vector2(message.Transform.Position.X, message.Transform.Position.Y));
    }

    [Fact]
    public void Slider_StretchesItsFillToTheValue()
    {
        using var world = new TestWorld();
        Slider slider = null!;
        RectTransform fill = null!;
        world.Scene("S", e =>
        {
            var bar = Element(e, "Bar", MakeCanvas(e), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 40f));
            fill = e.Objects.Create("Fill", bar.Transform).AddComponent<RectTransform>();
            fill.SetAnchors(Vector2.Zero, new Vector2(1f, 1f));
            fill.SizeDelta = Vector2.Zero;
            slider = bar.SceneObject.AddComponent<Slider>();
            slider.FillRect = fill;
        });
        world.Start();
        // Read without a step after Start: the slider applies its value to the fill at once, here
        // and after each assignment below.
        Assert.Equal(0f, fill.Size.X);
        slider.Value = 0.25f;
        Assert.Equal(200f, fill.Size.X, 3);
        // A value above the range is held at 1, so the fill stops at the bar's full 800 units.
        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(800f, fill.Size.X, 3);
    }

    /// <summary>
    /// Allows a hundredth of a pixel for rounding in the scaled positions.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
