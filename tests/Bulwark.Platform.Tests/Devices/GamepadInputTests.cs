using System.Numerics;
using Bulwark.Platform.Devices;

namespace Bulwark.Platform.Tests.Devices;

/// <summary>A gamepad steers through the virtual axes and submits like Space and Enter, as scripted input drives it.</summary>
public class GamepadInputTests
{
    static InputState Play(InputEntry entry)
    {
        var state = new InputState();
        state.BeginFrame();
        new ScriptedInput().Add(entry).Poll(state, 1);
        return state;
    }

    [Theory]
    // The stick: nothing inside the dead zone, full lean at the rim, a straight rise in between; y is up.
    [InlineData(0.15f, -0.1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0f, 0f, 0.5f, 0f)]
    // Keys and stick add up, within −1 to 1: the keyboard's right and the stick's left cancel.
    [InlineData(-1f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0.5f, 1f, 0.5f)]
    public void TheStick_SteersPastItsDeadZone_AddedToTheKeys(float x, float y, float keysH, float keysV, float horizontal, float vertical)
    {
        var state = Play(new InputEntry(1) { Stick = new Vector2(x, y), Horizontal = keysH, Vertical = keysV });
        Assert.Equal(horizontal, state.GetAxis(InputState.Horizontal), 4);
        Assert.Equal(vertical, state.GetAxis(InputState.Vertical), 4);
        Assert.Equal(keysH, state.GetSourceAxis(InputState.Horizontal));
    }

    [Theory]
    [InlineData(Key.GamepadLeft, -1f, 0f)]
    [InlineData(Key.GamepadRight, 1f, 0f)]
    [InlineData(Key.GamepadUp, 0f, 1f)]
    [InlineData(Key.GamepadDown, 0f, -1f)]
    public void TheDPad_SteersLikeTheArrows(Key button, float horizontal, float vertical)
    {
        var state = Play(new InputEntry(1) { Keys = [button] });
        Assert.Equal((horizontal, vertical), (state.GetAxis(InputState.Horizontal), state.GetAxis(InputState.Vertical)));
        Assert.False(state.SubmitPressed);
    }

    [Theory]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.GamepadA, true)]
    [InlineData(Key.GamepadStart, true)]
    [InlineData(Key.GamepadB, false)]
    [InlineData(Key.GamepadBack, false)]
    [InlineData(Key.R, false)]
    public void SubmitPresses_AreSpaceEnterAndThePadsAAndStart(Key key, bool submits)
    {
        Assert.Equal(submits, Play(new InputEntry(1) { Keys = [key] }).SubmitPressed);
        // Only in the frame of the press.
        var state = new InputState();
        var script = new ScriptedInput().Add(new InputEntry(2) { Keys = [key] });
        state.BeginFrame();
        script.Poll(state, 1);
        state.BeginFrame();
        script.Poll(state, 2);
        Assert.False(state.SubmitPressed);
    }
}
