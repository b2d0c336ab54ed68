/*
 * Checks what the player sees, hears and feels when enemies die: puffs, crunches, haptic taps,
 * chain words and the water splash. Level starts a world with the canvas, the particle manager and
 * a row of enemies, and returns their health components so that tests can kill them directly.
 * Tests then step the world and read the effects back from the particle rings, the audio output,
 * the haptics list and the world messages. The number of steps between kills matters, since it
 * decides whether they share one sound or one chain.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Game.UI;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Physics;

namespace Bulwark.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class HitFeedbackTests
{
    /// <summary>
    /// The order sets the ring numbers: the crowd test reads the puffs from Ring(1), so "Puff" has
    /// to stay second.
    /// </summary>
    static readonly string[] Effects = ["WaterSplash", "Puff"];

    /// <summary>A started level of the shipped content with the level canvas, the particle rings and <paramref name="enemies"/> posed enemies in a row.</summary>
    static (GameWorld World, List<EnemyHealth> Enemies) Level(int enemies, Action<Engine>? more = null)
    {
        // Filled by the scene callback while StartLevel runs, in order of x from -4 upwards, two
        // units apart.
        var found = new List<EnemyHealth>();
        var w = Bodies.StartLevel(e =>
        {
            Bodies.Ground(e);
            LevelCanvasBuilder.Build(e);
            var particles = e.Objects.Create("Particles").AddComponent<ParticleManager>();
            particles.particleEffectTemplates = Effects.Select(t => e.Templates.Get(t).GetComponent<ParticleSystem>()!).ToArray();
            particles.poolSize = 4;
            for (int i = 0; i < enemies; i++)
                found.Add(Bodies.SpawnEnemy(e, $"Enemy{i}", new Vector3(-4f + 2f * i, 0f, 6f)).GetComponent<EnemyHealth>()!);
            more?.Invoke(e);
        }, start: true);
        return (w, found);
    }

    /// <summary>
    /// Requests stay in the pending list across the steps of a test, so counts add up: the crowd
    /// test finds one crunch first and two in total later.
    /// </summary>
    static List<AudioClip> Heard(GameWorld w) => AudioOutput.Of(w.Engine).Pending.Select(r => r.Clip).ToList();

    /// <summary>
    /// Reads only messages that exist now, so an empty list also means that an earlier word has
    /// gone.
    /// </summary>
    static List<string> WorldMessages(GameWorld w)
        => w.Engine.Objects.FindObjectsOfType<MessageWorld>().Select(m => m.messageText!.Text).ToList();

    [Fact]
    public void ACrowdCrushedAtOnce_PuffsOverEveryBody_WithOneCrunchAndOneSmallTap()
    {
        var (w, enemies) = Level(3);
        using var _ = w;
        // Taps made before the kills are counted first, and only the increase is checked.
        int taps = w.Haptics.Count(p => p == HapticPattern.LightImpact);
        // All three die before the world steps again, so they count as one moment.
        foreach (var enemy in enemies) enemy.Die(Vector3.UnitZ);
        w.Steps(1);

        var puffs = ParticleManager.Instance!.Ring(1).Where(p => p.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, puffs.Count);
        // A count of three could hide several puffs over one body, so each enemy must also have
        // one within a unit of it.
        Assert.All(enemies, e => Assert.Contains(puffs, p => Vector3.Distance(p.Transform.Position, e.Transform.Position) < 1f));
        Assert.Single(Heard(w), GameSounds.Crush);
        Assert.Equal(taps + 1, w.Haptics.Count(p => p == HapticPattern.LightImpact));

        // A kill after the gap taps and crunches again.
        w.Steps(20);
        // The first three are dead, so another enemy is needed. It gets a step in the world before
        // it is killed.
        var late = Bodies.SpawnEnemy(w.Engine, "Late", new Vector3(0f, 0f, 10f));
        w.Steps(1);
        late.GetComponent<EnemyHealth>()!.Die(Vector3.UnitZ);
        Assert.Equal(2, Heard(w).Count(c => c == GameSounds.Crush));
        Assert.Equal(taps + 2, w.Haptics.Count(p => p == HapticPattern.LightImpact));
    }

    [Fact]
    public void KillsInQuickSuccession_EarnAWordAtEachStepOfTheChain_AndAPauseStartsAfresh()
    {
        var (w, enemies) = Level(5);
        using var _ = w;
        // Two kills fall in one step and the third in the next: the chain carries across steps,
        // and the first word comes at three.
        for (int i = 0; i < 2; i++) enemies[i].Die(Vector3.UnitZ);
        w.Steps(1);
        Assert.Empty(WorldMessages(w));
        enemies[2].Die(Vector3.UnitZ);
        w.Steps(1);
        Assert.Equal(["x3 NICE!"], WorldMessages(w));
        Assert.Equal(3, HitFeedback.instance!.Chain);

        // A second later the chain has ended; two more kills are only a chain of two.
        w.Steps(80);
        Assert.Empty(WorldMessages(w));
        enemies[3].Die(Vector3.UnitZ);
        enemies[4].Die(Vector3.UnitZ);
        w.Steps(1);
        // Had the chain carried on, these kills would have made it 5.
        Assert.Equal(2, HitFeedback.instance.Chain);
        Assert.Empty(WorldMessages(w));
    }

    [Fact]
    public void AnEnemyShovedIntoWater_Splashes_AndSinksUnderTheSurface()
    {
        var (w, enemies) = Level(1, e => Bodies.Spawn(e, "Water", new Vector3(0f, 0.3f, 12f), "Pond"));
        using var _ = w;
        var enemy = enemies[0].SceneObject;
        var body = enemy.GetComponent<RigidBody>()!;
        // Replaces the constraints of the posed enemy, leaving only rotation frozen, and turns
        // gravity on so that the body can move and fall.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        body.UseGravity = true;
        float surface = w.Engine.Objects.Find("Pond/Surface")!.Transform.Position.Y;
        Bodies.MoveTo(enemy, new Vector3(0f, 0f, 12f));
        w.Steps(3);

        Assert.Contains(AudioClip.Splash, Heard(w));
        // The sinking is measured on the Puppet child, which is the enemy's look, and not on the
        // enemy's root object.
        var look = enemy.Transform.Find("Puppet")!;
        w.Steps(40);
        Assert.True(look.Position.Y < surface - 1.8f, $"the drowned enemy's look is at {look.Position.Y}, the surface at {surface}");
    }
}
