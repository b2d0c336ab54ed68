/*
 * Pins the timelines of the short texts that pop up on the canvas or in the world. A test asks the
 * handler or a text spawner for a message, picks up the spawned copy in the scene and steps frame
 * by frame to either side of each expected change. Canvas and world messages grow, move, shrink
 * and then remove themselves, with the shrink starting at the life minus the scale-in time. The
 * last tests cover a missing camera, a missing text and a template without its message component.
 */
using System.Numerics;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class MessageTests
{
    // Frames of a hundredth of a second put every step of the timelines on a frame.
    const float Frame = 0.01f;

    static Platform.Rendering.Camera AddCamera(Engine e, Vector3 at)
    {
        var o = e.Objects.Create("Camera");
        // The tag makes it the main camera, which the text placed at a world point refuses to do
        // without.
        o.Tag = Platform.Rendering.Camera.MainCameraTag;
        o.Transform.Position = at;
        return o.AddComponent<Platform.Rendering.Camera>();
    }

    [Theory]
    // life, scale in, scale out, move: full size at, moved at, shrink starts at, gone at (frames).
    [InlineData(3f, 0.2f, 0.1f, 0.3f, 20, 30, 280, 290)]
    [InlineData(1f, 0.3f, 0.2f, 0.3f, 30, 30, 70, 90)]
    public void CanvasMessage_GrowsMovesShrinksAndGoes_OnItsTimeline(float life, float scaleIn, float scaleOut, float move,
        int grown, int moved, int shrinking, int gone)
    {
        using var g = new UiGame(frameTime: Frame).Start();
        g.Handler.DisplayUIMessage(Vector3.Zero, "TAP", new Vector3(0f, 0.2f, 0f), 2f, life, move, scaleIn, scaleOut);
        // Single also checks that one call spawned exactly one message under the point.
        var message = g.Handler.UIMessagePoint!.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        var rect = message.GetComponent<RectTransform>()!;
        float Scale() => message.Transform.LocalScale.X;

        // Stops one frame before full size, so the next step proves the growth ends on that frame
        // and not earlier.
        g.World.Host.Step(grown - 1);
        Assert.True(Scale() is > 0f and < 2f);
        g.World.Host.Step();
        Assert.Equal(2f, Scale());
        // In the second row growing and moving end together, so this steps 0 frames.
        g.World.Host.Step(moved - grown);
        // The canvas offset is not in pixels: 0.2 ends up as 100 units of anchored position.
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        g.World.Host.Step(shrinking - moved);
        Assert.Equal(2f, Scale());
        g.World.Host.Step(1);
        Assert.True(Scale() < 2f);
        // One shrinking frame has already run, so subtracting 2 stops a frame before the end: 281
        // + 8 = 289 in the first row, and the message goes at 290.
        g.World.Host.Step(gone - shrinking - 2);
        Assert.True(message.IsAlive);
        g.World.Host.Step();
        Assert.False(message.IsAlive);
    }

    [Fact]
    public void CanvasMessage_GrowsEvenly_MovesEasingInAlongASine_AndShrinksEasingInQuadratically()
    {
        using var g = new UiGame(frameTime: Frame).Start();
        // The omitted arguments fall back to a size of 1, 0.3 s of growing and moving, and a
        // shrink from 0.7 s to 0.9 s.
        g.Handler.DisplayUIMessage(Vector3.Zero, "TAP", new Vector3(0f, 0.2f, 0f));
        var message = g.Handler.UIMessagePoint!.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        var rect = message.GetComponent<RectTransform>()!;

        // Halfway through the 0.3 s of growing and moving.
        g.World.Host.Step(15);
        Assert.Equal(0.5f, message.Transform.LocalScale.X, 4);
        // A sine ease-in at half time has covered 1 − cos(45°), about 0.29, so the message is some
        // 29 units up rather than 50.
        Assert.Equal(100f * (1f - MathF.Cos(MathF.PI / 4f)), rect.AnchoredPosition.Y, 3);
        // Halfway through the shrink, 0.7 s to 0.9 s.
        g.World.Host.Step(65);
        // A quadratic ease-in at half time has covered 0.5² = 0.25 of the way from 1 to 0, which
        // leaves 0.75.
        Assert.Equal(0.75f, message.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void CanvasMessage_ThatShrinksBeforeItHasGrown_ShrinksFromTheSizeReached()
    {
        // Life 0.3 with a scale-in of 0.2: the shrink starts at 0.1 s, halfway through the growing, and wins.
        using var g = new UiGame(frameTime: Frame).Start();
        g.Handler.DisplayUIMessage(Vector3.Zero, "QUICK", Vector3.Zero, 1f, 0.3f, 0.1f, 0.2f, 0.1f);
        var message = g.Handler.UIMessagePoint!.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        g.World.Host.Step(10);
        Assert.Equal(0.5f, message.Transform.LocalScale.X, 4);
        var sizes = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            g.World.Host.Step();
            sizes.Add(message.Transform.LocalScale.X);
        }
        // Growth that kept running beside the shrink would make some later size larger and break
        // this order.
        Assert.Equal(sizes.OrderByDescending(s => s), sizes);
        g.World.Host.Step();
        Assert.False(message.IsAlive);

        // A life shorter than the scale-in: it shrinks at once and is gone after the scale-out time.
        g.Handler.DisplayUIMessage(Vector3.Zero, "GONE", Vector3.Zero, 1f, 0.1f, 0.1f, 0.3f, 0.2f);
        message = g.Handler.UIMessagePoint!.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        g.World.Host.Step(19);
        Assert.True(message.IsAlive);
        // The growth never got going, so the message stays tiny for its whole life.
        Assert.True(message.Transform.LocalScale.X < 0.1f);
        g.World.Host.Step();
        Assert.False(message.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldMessage_EndsItsMoveAtTheOffset_AndFacesTheCameraOnlyWhenAsked(bool lookAtCamera)
    {
        Platform.Rendering.Camera camera = null!;
        using var g = new UiGame(frameTime: Frame, more: e => camera = AddCamera(e, new Vector3(0f, 5f, -10f)));
        g.Start();
        // A world offset is used as it stands, unlike the canvas one: y 1 plus 2 ends at 3 after
        // 0.3 s.
        g.Handler.DisplayWorldMessage(new Vector3(0f, 1f, 0f), "+1", lookAtCamera, new Vector3(0f, 2f, 0f), 1f, 1f, 0.3f, 0.3f, 0.2f);
        var message = g.Engine.Objects.FindObjectOfType<MessageWorld>()!;

        // Worked out anew at each call, so it follows the camera when the test moves it.
        Vector3 Facing() => Vector3.Normalize(camera.Transform.Position - message.Position);
        g.World.Host.Step(30);
        Assert.Equal(new Vector3(0f, 3f, 0f), message.Position);
        // Moved after the message has come to rest, so facing it now takes turning during the life
        // and not just at the spawn.
        camera.Transform.Position = new Vector3(8f, 3f, 2f);
        g.World.Host.Step();

        if (lookAtCamera)
        {
            Assert.True(Vector3.Dot(message.Transform.Forward, Facing()) > 0.9999f);
            // Forward alone would also accept a message hanging upside down.
            Assert.True(message.Transform.Up.Y > 0f);
        }
        else Assert.Equal(Quaternion.Identity, message.Transform.Rotation);
    }

    [Fact]
    public void CanvasMessageText_PopsAtItsPoint_FromATenthOfItsSize_AndIsGoneAt07s()
    {
        using var g = new UiGame(frameTime: Frame).Start();
        var texts = g.Canvas.CanvasMessageText;
        Assert.Same(texts, CanvasMessageText.instance);
        texts.CreateText("GREAT");
        // The spawner has other children, such as its message point, so the copy is told by its
        // text element.
        var copy = texts.Transform.Children.Single(c => c.SceneObject.GetComponent<TextElement>() != null).SceneObject;
        Assert.Equal("GREAT", copy.GetComponent<TextElement>()!.Text);
        Assert.True(Vector3.Distance(texts.messagePoint!.Position, copy.Transform.Position) < 1e-3f);
        Assert.Equal(0.1f, copy.Transform.LocalScale.X, 5);

        g.World.Host.Step(30);
        Assert.Equal(1f, copy.Transform.LocalScale.X);
        // Frame 69 of 70: the copy must last until the frame before 0.7 s.
        g.World.Host.Step(39);
        Assert.True(copy.IsAlive);
        g.World.Host.Step();
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void WorldPosCanvasText_Pops50PixelsRightOfTheWorldPoint_AndIsGoneAtAbout04s()
    {
        Platform.Rendering.Camera camera = null!;
        using var g = new UiGame(frameTime: Frame, more: e => camera = AddCamera(e, new Vector3(0f, 2f, -10f))).Start();
        var texts = g.Canvas.WorldPosCanvasText;
        var point = new Vector3(1f, 0f, 5f);
        texts.CreateText(point, "+5");
        var copy = texts.Transform.Children.Single().SceneObject;
        var screen = camera.WorldToScreenPoint(point);
        Assert.Equal(screen.X + 50f, copy.Transform.Position.X, 3);
        Assert.Equal(screen.Y, copy.Transform.Position.Y, 3);
        Assert.Equal("+5", copy.GetComponent<TextElement>()!.Text);

        // The shrink begins just under 0.2 s, before the 0.3 s growth is over, and takes the copy away at 0.4 s.
        g.World.Host.Step(39);
        Assert.True(copy.IsAlive);
        g.World.Host.Step();
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void WorldPosCanvasText_WithoutACamera_SaysWhatItNeeds()
    {
        using var g = new UiGame().Start();
        // The scene has no camera, so the world point cannot be turned into a screen point; the
        // error must name what is missing.
        var error = Assert.Throws<InvalidOperationException>(() => g.Canvas.WorldPosCanvasText.CreateText(Vector3.Zero, "+1"));
        Assert.Contains("needs a main camera", error.Message);
    }

    [Fact]
    public void MessageWithoutItsText_IsReported_AndStillGoes()
    {
        using var g = new UiGame(frameTime: Frame).Start();
        var template = g.Engine.Objects.CreateTemplate("Bare");
        template.AddComponent<RectTransform>();
        template.AddComponent<MessageUI>();
        g.Handler.messageUI = template;
        g.Handler.DisplayUIMessage("LOST");
        var message = g.Engine.Objects.FindObjectOfType<MessageUI>()!;
        Assert.True(g.World.Logged("[MESSAGE] 'Canvas/Bare' has no messageText, so \"LOST\" cannot be shown"));
        // The default timeline ends at 1 − 0.3 + 0.2 = 0.9 s, so the missing text does not keep
        // the message from removing itself.
        g.World.Host.Step(90);
        Assert.False(message.IsAlive);

        g.Handler.messageUI = g.Engine.Objects.CreateTemplate("NoMessage");
        var error = Assert.Throws<InvalidOperationException>(() => g.Handler.DisplayUIMessage("HI"));
        Assert.Contains("template 'NoMessage' of 'Canvas' has no MessageUI", error.Message);
        // The refused call must leave no copy of the template under the canvas; a frame is stepped
        // before looking.
        g.World.Host.Step();
        Assert.DoesNotContain(g.Handler.Transform.Children, c => c.SceneObject.Name == "NoMessage");
    }
}
