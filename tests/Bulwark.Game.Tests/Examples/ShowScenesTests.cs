/*
 * Plays the content's Examples and Runner scenes from their replays and checks the outcome. Play
 * loads the replay named after the scene, applies its frame time, screen size and input to a
 * content world and then starts the scene. The tests step the host until the scripted input is
 * finished and read the log, the pool or the runner's path.
 */
using Bulwark.Game.Examples;
using Bulwark.Game.Movement;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Hosting;

namespace Bulwark.Game.Tests.Examples;

/// <summary>The shipped Examples and Runner scenes, played headless with the demo replays beside them.</summary>
[Collection(GameCollection.Name)]
public class ShowScenesTests
{
    static GameWorld Play(string scene, out Replay replay)
    {
        // The expected ids start at 000001, so the static counter has to be back at 0 before the
        // scene creates its references.
        ReferenceList.counter = 0;
        var w = Bodies.ContentWorld();
        replay = Replay.Load(Path.Combine(ShippedContent.Directory(), "demos", scene + ".replay"));
        // Frame time, screen size and input are set before the scene starts, so its first frame
        // already runs under the replay's conditions.
        w.Host.FrameTime = replay.FrameTime;
        w.Engine.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
        w.Host.Input = replay.CreateInput();
        w.Host.Start(scene);
        return w;
    }

    [Fact]
    public void TheShowScenes_ComeAfterTheLevels_InTheSceneList()
    {
        using var w = Bodies.ContentWorld();
        var names = w.Engine.Scenes.List.Names.ToList();
        // TakeLast compares order as well as names: Examples has to come directly before Runner at
        // the end of the list.
        Assert.Equal(["Examples", "Runner"], names.TakeLast(2));
        Assert.True(names.IndexOf("Examples") > names.IndexOf("Crowd Arena"));
    }

    [Fact]
    public void TheExamplesScene_LogsTheRegistryLines_EveryTouchPhase_AndRecyclesItsCoins()
    {
        using var w = Play("Examples", out var replay);
        // The cast gives access to Finished, which tells when the replay has been played out.
        var input = (Platform.Devices.ScriptedInput)w.Host.Input!;
        w.Host.Step();
        var coin = w.Engine.Templates.Get("Coin");
        Assert.Equal(3, ObjectPool.CountSpawned(coin));
        // No level to start here: the canvas keeps only the examples' messages and the counter.
        Assert.False(Bulwark.Game.UI.CanvasHandler.instance!.startPanel!.ActiveSelf);
        w.Host.RunUntil(() => input.Finished, 1000);

        var lines = w.Engine.Log.Lines.Select(l => l.Text).ToList();
        // The registry lines have to be the first eleven in the log, ahead of any touch line.
        Assert.Equal(
        [
            "The component with ID: 000001 is a member of: PLAYER", "PLAYER has 1 members", "PLAYER has 0 members", "I can do that", "I can do that",
            "The component with ID: 000002 is a member of: PLAYER", "PLAYER has 2 members", "PLAYER has 1 members", "I can do that", "I can do that", "I can do that",
        ], lines.Take(11));
        Assert.Equal(3, lines.Count(l => l == "Started Touch"));
        Assert.Equal(3, lines.Count(l => l == "Released Touch"));
        Assert.Contains("(10, 0)", lines);
        Assert.Contains("(0, 12)", lines);
        Assert.DoesNotContain(w.Engine.Log.Lines, l => l.Level != Platform.Storage.LogLevel.Info);
        Assert.Empty(w.Engine.HookFailures);
        Assert.Equal(0, ObjectPool.CountSpawned(coin));
        Assert.Equal(3, ObjectPool.CountPooled(coin));
        // The replay drags to the right, as in (10, 0), and the control moves against the drag, so
        // its value ends below zero.
        Assert.True(w.Engine.Objects.FindObjectOfType<ControlHandlingExample>()!.XAmount < 0f);
    }

    [Fact]
    public void TheRunnerScene_KeepsTheRunnerOffTheCorridorWall_ThenDropsItThroughTheGap()
    {
        using var w = Play("Runner", out _);
        var runner = w.Engine.Objects.FindObjectOfType<CharacterMovementAccelerated>()!;
        var input = (Platform.Devices.ScriptedInput)w.Host.Input!;
        var wall = w.Engine.Objects.Find("Corridor/Right Wall")!;
        // The side of the wall that faces the runner lies 0.6 to the left of the wall's position.
        float wallFace = wall.Transform.Position.X - 0.6f;
        float highest = float.MinValue;
        bool fell = false;
        while (!input.Finished)
        {
            w.Host.Step();
            var p = runner.Position;
            // The closest approach is sampled between 30 and 48 along the corridor; a fall counts
            // wherever it happens.
            if (p.Z is > 30f and < 48f) highest = MathF.Max(highest, p.X);
            if (p.Y < -2f) fell = true;
        }
        // Equality checks both sides: the runner did reach its limit beside the wall and did not
        // pass it. With no sample in the stretch, highest would still be float.MinValue and the
        // test would fail.
        Assert.Equal(wallFace - runner.lateralWallDistance, highest, 2);
        Assert.True(fell);
        Assert.True(runner.YSpeed < 0f);
        Assert.Empty(w.Engine.HookFailures);
    }
}
