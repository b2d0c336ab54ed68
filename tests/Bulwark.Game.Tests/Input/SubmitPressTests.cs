using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.UI;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.Input;

/// <summary>
/// Without the mouse: Space, Enter and a gamepad's A or Start start a level, retry a failed one and continue from a
/// won one, each through scripted input as a keyboard or a pad would hand it over.
/// </summary>
[Collection(GameCollection.Name)]
public class SubmitPressTests
{
    public static TheoryData<Key> Submits() => [Key.Space, Key.Enter, Key.GamepadA, Key.GamepadStart];

    [Theory]
    [MemberData(nameof(Submits))]
    public void ASubmitPress_StartsRetriesAndContinues(Key submit)
    {
        using var g = new UiGame(levels: 3, boot: true, storedLevel: 1).Start();
        g.Wait(10);
        g.World.Press(submit);
        Assert.Equal(GameState.INGAME, g.State);

        // Fail, then retry once the fail panel is armed: the same level again, ready.
        g.World.Press(Key.Q);
        g.Wait(20);
        g.World.Press(submit);
        g.World.Host.Step();
        Assert.Equal([0, 1, 1], g.World.Loaded);
        Assert.Equal(GameState.READY, g.State);

        // Win, then continue once the button has popped in: the next level.
        g.Wait(10);
        g.World.Press(Key.R);
        g.World.Press(Key.E);
        g.Wait(80);
        g.World.Press(submit);
        g.World.Host.Step();
        Assert.Equal([0, 1, 1, 2], g.World.Loaded);
        Assert.Equal(GameState.READY, g.State);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(-1f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.9f, true)]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0f, 0f, 0.1f, false)]
    public void SteeringSideways_StartsTheLevel_AsADragWould(float keys, float forward, float stick, bool starts)
    {
        using var g = new UiGame(levels: 3, boot: true, storedLevel: 1).Start();
        g.Wait(10);
        g.World.Input.Add(new InputEntry(3) { Horizontal = keys, Vertical = forward, Stick = new Vector2(stick, 0f) });
        g.World.Play();
        Assert.Equal(starts ? GameState.INGAME : GameState.READY, g.State);
    }

    [Fact]
    public void SteeringWhileTheSettingsAreOpen_StartsNothing()
    {
        using var g = new UiGame(levels: 3, boot: true, storedLevel: 1).Start();
        g.Wait(10);
        g.Handler.SettingsMenu();
        g.World.Input.Axes(5, 1f, 0f);
        g.World.Play();
        Assert.Equal(GameState.READY, g.State);
    }

    [Fact]
    public void OtherKeysAndTheHostsPauseButton_StartNothing_AndTheEndPanelsWaitForTheirDelays()
    {
        using var g = new UiGame(levels: 3, boot: true, storedLevel: 1).Start();
        g.Wait(10);
        g.World.Press(Key.GamepadB, Key.GamepadBack, Key.X, Key.GamepadUp);
        g.Wait(2);
        Assert.Equal(GameState.READY, g.State);

        g.World.Press(Key.Space);
        g.World.Press(Key.Q);
        // A press in the fail panel's first fifth of a second is not a retry.
        g.World.Press(Key.Enter);
        g.World.Host.Step();
        Assert.Equal([0, 1], g.World.Loaded);

        g.Wait(20);
        g.World.Press(Key.Space);
        g.World.Host.Step();
        Assert.Equal([0, 1, 1], g.World.Loaded);
        g.Wait(10);
        g.World.Press(Key.Space);
        g.World.Press(Key.E);
        // The win panel's button is still waiting out its delay: no continue yet.
        g.World.Press(Key.Space);
        g.Wait(5);
        Assert.Equal([0, 1, 1], g.World.Loaded);
        Assert.Equal(GameState.WIN, g.State);
    }
}
