/*
 * Covers replays from JSON text to played input, the errors for bad text, and the way back from
 * recorded input to JSON. Playback follows one order: BeginFrame, then Poll with the frame number,
 * then reading the state, until the input reports Finished. The round trip plays a script, records
 * each frame's state, writes and parses the replay, and compares a text description of every
 * frame.
 */
using System.Numerics;
using System.Text;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Hosting;

public class ReplayTests
{
    /// <summary>
    /// The counts 2 + 1 + 3 + 2 make eight frames, one for each entry the playback test expects.
    /// </summary>
    const string Example = """
        { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 2,
          "frames": [
            { "n": 2 },
            { "n": 1, "keys": ["R"] },
            { "n": 3, "touch": [270, 300], "move": [0, 6] },
            { "n": 2, "axes": { "Horizontal": 1 } } ] }
        """;

    /// <summary>
    /// No file is read; the name only serves as the prefix of error messages.
    /// </summary>
    static Replay Parse(string json) => Replay.Parse(Encoding.UTF8.GetBytes(json), "test.json");

    [Fact]
    public void AReplay_DrivesInputFrameByFrame()
    {
        var replay = Parse(Example);
        Assert.Equal((540, 960, 7, 2), (replay.ScreenWidth, replay.ScreenHeight, replay.Seed, replay.Level));
        var input = replay.CreateInput();
        var state = new InputState();
        var seen = new List<string>();
        for (long f = 1; !input.Finished; f++)
        {
            state.BeginFrame();
            input.Poll(state, f);
            var touch = state.TouchCount > 0 ? $"touch {state.GetTouch(0).Position} d{state.GetTouch(0).DeltaPosition}" : "";
            seen.Add($"{string.Join("", state.PressedKeys)}{touch}{(state.GetAxis("Horizontal") != 0 ? "H" : "")}");
        }
        // The move is applied before a frame is reported, so a touch at 300 moving by 6 is first
        // seen at 306, then at 312 and 318.
        Assert.Equal(
            ["", "", "R", "touch <270, 306> d<0, 6>", "touch <270, 312> d<0, 6>", "touch <270, 318> d<0, 6>", "H", "H"],
            seen);
    }

    /// <summary>
    /// Lines and columns count from 1. A bad value is reported where the value starts, an unknown
    /// or repeated name at the name, and a missing field at the object's opening brace. In the
    /// first case, for example, the list opens at column 27. A comment after the closing brace is
    /// skipped, so the error there falls on the 7 behind it.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"frames\": [ { \"n\": 2 }, ", 1, 41, "the file ends before the list opened at line 1, column 27 is closed")]
    [InlineData("{ \"version\": 1,\n \"frames\": [\n { \"n\": 1, \"keys\": [\"Shift\"] } ] }", 3, 21, "unknown key \"Shift\"")]
    [InlineData("{ \"version\": 2, \"frames\": [] }", 1, 14, "version 2 is not supported")]
    [InlineData("{ \"frames\": [] }", 1, 1, "no \"version\"")]
    [InlineData("{ \"version\": 1 }", 1, 1, "no \"frames\"")]
    [InlineData("{ \"version\": 1,\n\n \"frames\": [ { \"n\": 0 } ] }", 3, 21, "\"n\" must be 1 or more")]
    [InlineData("{ \"version\": 1, \"frames\": [ { \"n\": 1, \"axes\": { \"Jump\": 1 } } ] }", 1, 49, "unknown axis \"Jump\"")]
    [InlineData("{ \"version\": 1, \"frames\": [ { \"n\": 1, \"move\": [1, 1] } ] }", 1, 39, "\"move\" without \"touch\"")]
    [InlineData("{ \"version\": 1, \"frames\": [], \"speed\": 2 }", 1, 31, "unknown field \"speed\"")]
    [InlineData("{ \"version\": 1, \"frames\": [] }\n{ \"version\": 1 }", 2, 1, "there is more after the closing brace")]
    [InlineData("{ \"version\": 1, \"frames\": [] } // played once\n 7", 2, 2, "there is more after the closing brace")]
    [InlineData("{ \"version\": 1, \"version\": 1, \"frames\": [] }", 1, 17, "appears twice")]
    [InlineData("{ \"version\": 1, \"frames\": [ { \"n\": 1, \"touch\": [1] } ] }", 1, 48, "\"touch\" must be an array of two numbers")]
    [InlineData("{ \"version\": 1.5, \"frames\": [] }", 1, 14, "\"version\" must be a whole number")]
    [InlineData("not json", 1, 2, "malformed JSON")]
    [InlineData("{ \"version\": 1, \"frameTime\": 1e-9, \"frames\": [] }", 1, 30, "\"frameTime\" must be from 0.001 to 1 second, not 1E-09")]
    [InlineData("{ \"version\": 1, \"frameTime\": 2, \"frames\": [] }", 1, 30, "\"frameTime\" must be from 0.001 to 1 second, not 2")]
    public void ABadReplay_IsRefusedWithFileLineColumnAndReason(string json, int line, int column, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Parse(json));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"test.json:{line}:{column}: ", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n ")]
    public void AnEmptyReplay_IsRefusedNamingOnlyTheFile(string json)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Parse(json));
        // Zero for both means there is no position, and the message then leaves out the line and
        // column.
        Assert.Equal((0, 0), (e.Line, e.Column));
        Assert.Equal("test.json: the file is empty (it must hold one JSON object)", e.Message);
    }

    [Fact]
    public void Recording_WhatWasPlayed_GivesAReplayThatPlaysTheSameInput()
    {
        // The second drag starts where the first ends: ten moves of (3, -1) from (100, 200) lead
        // to (130, 190). The last two entries share a stick position, so only the keys and the
        // added axis value tell them apart.
        var script = new ScriptedInput()
            .Idle(5).Press(Key.R)
            .Drag(10, new Vector2(100, 200), new Vector2(3, -1))
            .Drag(4, new Vector2(130, 190), Vector2.Zero)
            .Idle(2).Axes(6, -1, 0.5f)
            .Add(new InputEntry(3) { Stick = new Vector2(0.9f, -0.5f), Keys = [Key.GamepadLeft, Key.GamepadA] })
            .Add(new InputEntry(2) { Stick = new Vector2(0.9f, -0.5f), Horizontal = 0.25f });
        var recorder = new ReplayRecorder();
        var played = new List<string>();
        var state = new InputState();
        for (long f = 1; !script.Finished; f++)
        {
            state.BeginFrame();
            script.Poll(state, f);
            // Capture has to come after Poll and before the next BeginFrame, while the state still
            // holds this frame's input.
            recorder.Capture(state);
            played.Add(Describe(state));
        }
        var replay = recorder.ToReplay(1f / 60f, 540, 960, 3, null);
        var reread = Replay.Parse(Encoding.UTF8.GetBytes(replay.ToJson()), "recorded.json");
        // The recorder must join equal frames in a row: many frames shrink to eight entries, one
        // for each step of the script.
        Assert.Equal(8, reread.Frames.Count);
        var input = reread.CreateInput();
        var again = new List<string>();
        for (long f = 1; !input.Finished; f++)
        {
            state.BeginFrame();
            input.Poll(state, f);
            again.Add(Describe(state));
        }
        Assert.Equal(played, again);
    }

    /// <summary>
    /// Keys are sorted so that the order in which they were reported cannot make two equal frames
    /// differ, and the touch is read only when there is one.
    /// </summary>
    static string Describe(InputState s)
        => $"{string.Join(",", s.PressedKeys.Order())}|{(s.TouchCount > 0 ? s.GetTouch(0).Position + "/" + s.GetTouch(0).DeltaPosition : "-")}|{s.GetAxis("Horizontal")},{s.GetAxis("Vertical")}";
}
