using System.Globalization;
using System.Numerics;
using Bulwark.Game.Input;

namespace Bulwark.Game.Tests.Input;

[Collection(GameCollection.Name)]
public class InputHandlerTests
{
    static GameWorld Level(List<string> log, float horizontal = 1f, float vertical = 1f)
    {
        var w = new GameWorld();
        w.Scene("Level", e => GameWorld.Add<InputHandler>(e, "Input", h =>
        {
            h.sensitivityHorizontal = horizontal;
            h.sensitivityVertical = vertical;
        }));
        // Subscribing has to follow the GameWorld constructor, which clears the static events.
        // Disposing the world clears them again, so these handlers do not reach the next test.
        InputHandler.OnMove += v => log.Add(FormattableString.Invariant($"M({v.X}, {v.Y})"));
        InputHandler.OnStart += () => log.Add("S");
        InputHandler.OnHold += () => log.Add("H");
        InputHandler.OnRelease += () => log.Add("R");
        InputHandler.OnIdle += () => log.Add("I");
        // No frame is run here, so the first scripted frame is also the handler's first and
        // nothing is logged ahead of it.
        w.Start();
        return w;
    }

    /// <summary>"t3 n2" is three frames with a touch at rest, then two without.</summary>
    static TouchScript Script(string frames)
    {
        var script = new TouchScript();
        foreach (var part in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int count = int.Parse(part[1..], CultureInfo.InvariantCulture);
            // Only 't' puts a finger down; Frames without a position gives frames with no touch.
            if (part[0] == 't') script.Frames(count, new Vector2(100, 100));
            else script.Frames(count);
        }
        return script;
    }

    /// <summary>
    /// Start moves to hold only on a further touched frame, so a one-frame touch repeats S until
    /// another touch comes. Release moves to idle only on an untouched frame, so a touch right
    /// after it repeats R. In "t2 n1 t2 n2" the frames give S, H, R, then R R for the new touch,
    /// then I I.
    /// </summary>
    [Theory]
    [InlineData("n3", "")]
    [InlineData("t3 n3", "S H H R I I")]
    [InlineData("t1 n3", "S S S S")]
    [InlineData("t1 n2 t2", "S S S H H")]
    [InlineData("t2 n1 t2 n2", "S H R R R I I")]
    [InlineData("t2 n2 t1 n1", "S H R I S S")]
    public void TouchPhases_RaiseOneEventAFrame_OnceATouchHasBeenSeen(string frames, string expected)
    {
        var log = new List<string>();
        using var w = Level(log);
        var script = Script(frames);
        w.Host.Input = script;
        // Play waits for the world's own input, which is not in use here, so the run waits for the
        // script, for at most 100 frames.
        w.Host.RunUntil(() => script.Finished, 100);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Drag_IsTheScaledDelta_RaisedBeforeThePhase_AndNotWhileTheFingerRests()
    {
        var log = new List<string>();
        using var w = Level(log, horizontal: 0.5f, vertical: 2f);
        w.Input.Drag(2, new Vector2(200, 300), new Vector2(4, -3)).Drag(1, new Vector2(204, 297), Vector2.Zero).Idle(1);
        w.Play();

        // The delta (4, -3) times (0.5, 2) is (2, -6). The third frame rests and gives H alone,
        // the idle frame gives R, and the extra frame that Play runs gives I.
        Assert.Equal("M(2, -6) S M(2, -6) H H R I", string.Join(" ", log));
        // The last touched point stays after the finger lifts.
        Assert.Equal(new Vector2(204, 297), InputHandler.instance!.lastTouchPoint);
        Assert.Equal(InputState.IDLE, InputHandler.instance.State);
    }

    [Fact]
    public void ZeroSensitivities_NeverRaiseOnMove()
    {
        var log = new List<string>();
        using var w = Level(log, horizontal: 0f, vertical: 0f);
        w.Input.Drag(5, new Vector2(200, 300), new Vector2(40, 30));
        w.Play();
        Assert.DoesNotContain(log, l => l.StartsWith('M'));
        // Shows that the touch was seen, so the missing M marks come from the zero sensitivities
        // and not from missing input.
        Assert.Contains("H", log);
    }

    [Fact]
    public void TwoFingers_OnlyTheFirstSteers_AndLiftingOneDoesNotRelease()
    {
        var log = new List<string>();
        using var w = Level(log);
        var script = new TouchScript()
            .Frames(1, new Vector2(10, 10), new Vector2(300, 300))
            .Frames(1, new Vector2(12, 10), new Vector2(350, 320))
            .Frames(1, new Vector2(14, 10))
            .Frames(1);
        w.Host.Input = script;
        w.Host.Step(4);

        // The second finger's movement is ignored, and lifting it in the third frame keeps the touch held.
        Assert.Equal("S M(2, 0) H M(2, 0) H R", string.Join(" ", log));
        Assert.Equal(new Vector2(14, 10), InputHandler.instance!.lastTouchPoint);
    }

    [Fact]
    public void TheHandlerCreatedLast_IsTheInstance()
    {
        using var w = new GameWorld();
        w.Scene("Level", e =>
        {
            GameWorld.Add<InputHandler>(e, "First");
            GameWorld.Add<InputHandler>(e, "Second");
        });
        w.Start();
        // A later handler takes over the static instance, unlike LevelManager, where the first one
        // stays.
        Assert.Equal("Second", InputHandler.instance!.Name);
    }
}
