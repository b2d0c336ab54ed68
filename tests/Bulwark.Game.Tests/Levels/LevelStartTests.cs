using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Movement;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Physics;
using Xunit.Abstractions;

namespace Bulwark.Game.Tests.Levels;

/// <summary>
/// Every shipped level waits for the player: the character, the buffers and the crowd stand still on the start panel,
/// so a level started after half a minute there plays exactly as one started at once. Only the moving obstacles run
/// from the moment the level appears (the player sees them swing before starting), so in a level that has them the
/// wait shifts their beat against the run, as a player's own timing does.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelStartTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels() => ShippedLevels.Rows();

    /// <summary>Where the run ended: the state, the frames played after the start, and every body that plays.</summary>
    sealed record Outcome(GameState State, long FramesPlayed, List<(string Name, Vector3 Position)> Bodies, bool TimedObstacles);

    /// <summary>
    /// Loads the level, waits <paramref name="waitFrames"/> frames, then starts it with a press and steers from side to
    /// side until it is won or failed (or a minute has passed).
    /// </summary>
    static Outcome Play(string level, int waitFrames, out List<(string Name, Vector3 Position)> beforeWait, out List<(string Name, Vector3 Position)> afterWait)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(level);
        // The bodies settle onto the ground in their first steps.
        w.Host.Step(30);
        beforeWait = Bodies(w);
        w.Host.Step(waitFrames - 30);
        afterWait = Bodies(w);
        long started = w.Host.Frames;
        // A zigzag of drags, each touch starting with a press: the first press starts the level.
        for (int i = 0; i < 20; i++)
        {
            w.Input.Drag(45, new Vector2(270, 300), new Vector2(i % 2 == 0 ? 3 : -3, 0));
            w.Input.Idle(15);
        }
        var manager = GameManager.instance!;
        for (int i = 0; i < 3600 && manager.gameState is not (GameState.WIN or GameState.FAIL); i++) w.Host.Step();
        var timed = w.Engine.Objects.AllComponents.Any(c => c is AnimateObstacleHammer or AnimateObstacleSpike or AnimateAlwaysRotate
            or AnimateAlwaysRotateFixed or AnimateAlwaysRotateAround or AnimateAlwaysRotateAroundFixed);
        return new Outcome(manager.gameState, w.Host.Frames - started, Bodies(w), timed);
    }

    /// <summary>The character, the buffers and the enemies, in scene order.</summary>
    static List<(string Name, Vector3 Position)> Bodies(GameWorld w)
        => w.Engine.Objects.FindObjectsOfType<RigidBody>()
            .Where(b => b.GetComponent<PlayerMovement>() != null || b.GetComponent<BufferObject>() != null || b.GetComponent<EnemyBehaviour>() != null)
            .Select(b => (b.SceneObject.Path, b.Transform.Position))
            .ToList();

    [Theory]
    [MemberData(nameof(Levels))]
    public void HalfAMinuteOnTheStartPanel_ChangesNothing(string level)
    {
        // Half a second is as soon as a player can start: the start triggers ignore the first tenth of a second.
        var atOnce = Play(level, 30, out _, out _);
        var later = Play(level, 30 + 30 * 60, out var before, out var after);

        output.WriteLine($"{level}: {atOnce.State} after {atOnce.FramesPlayed} frames / {later.State} after {later.FramesPlayed}");
        // The character, the buffer and the crowd stand where the level placed them until it starts (a body resting
        // on the ground may still settle into it by a hair).
        Assert.Equal(before.Select(b => b.Name), after.Select(b => b.Name));
        Assert.All(before.Zip(after), p => Assert.True(Vector3.Distance(p.First.Position, p.Second.Position) < 1e-3f,
            $"{p.First.Name} moved from {p.First.Position} to {p.Second.Position} on the start panel"));
        if (atOnce.TimedObstacles) return;
        Assert.Equal(atOnce.State, later.State);
        Assert.Equal(atOnce.FramesPlayed, later.FramesPlayed);
        Assert.Equal(atOnce.Bodies, later.Bodies);
    }

    /// <summary>Every level after the first, each with a short and a long look at the start panel before the tap.</summary>
    public static TheoryData<string, int> LaterLevelsAndWaits()
    {
        var rows = new TheoryData<string, int>();
        foreach (var name in ShippedLevels.Names.Skip(1))
            foreach (int wait in new[] { 30, 600 })
                rows.Add(name, wait);
        return rows;
    }

    [Theory]
    [MemberData(nameof(LaterLevelsAndWaits))]
    public void OneTapAndNoSteering_NeverWins_FromTheSecondLevelOn(string level, int waitFrames)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(level);
        w.Host.Step(waitFrames);
        w.Input.Add(new Bulwark.Platform.Devices.InputEntry(1) { Touch = new Vector2(270, 300) });
        w.Play();
        var manager = GameManager.instance!;
        Assert.Equal(GameState.INGAME, manager.gameState);
        // Two minutes of watching: the level ends in a fail, or the character is still held up somewhere.
        for (int i = 0; i < 7200 && manager.gameState == GameState.INGAME; i++) w.Host.Step();
        output.WriteLine($"{level} after {waitFrames} frames on the start panel: {manager.gameState}");
        Assert.NotEqual(GameState.WIN, manager.gameState);
    }
}
