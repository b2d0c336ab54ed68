/*
 * Plays the "Crowd Arena" scene with scripted input and prints what happens to the enemies. It
 * asserts nothing, so it fails only when something throws. In every frame each enemy is compared
 * with its state in the frame before, and changes are gathered as timed events; every 40th frame a
 * summary line is written at once. The final state of each enemy, the events and any hook failures
 * follow after the loop.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;
using Xunit.Abstractions;

namespace Bulwark.Game.Tests.Crowd;

[Collection(GameCollection.Name)]
public class ArenaProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(200, 14, 90, 900)]
    [InlineData(200, -14, 150, 900)]
    public void Probe(int idle, float dragX, int dragFrames, int frames)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start("Crowd Arena");
        w.Press(Key.R);
        var e = w.Engine;
        var character = e.Objects.Find("Character")!;
        var buffer = e.Objects.Find("Buffer")!.GetComponent<BufferObject>()!;
        // Taken once before the loop, so removed enemies stay in the list and can be reported,
        // while any that appear later are not followed.
        var enemies = e.Objects.FindObjectsOfType<EnemyBehaviour>();
        w.Input.Idle(idle);
        w.Input.Drag(dragFrames, new Vector2(270, 300), new Vector2(dragX, 0));
        // The long idle outlasts the run: 200 + 90 + 2000 is well over 900 frames.
        w.Input.Idle(2000);
        var events = new List<string>();
        // An enemy with no entry yet counts as not pushed, with its fall collider off, and as
        // alive.
        var wasPushed = new Dictionary<EnemyBehaviour, bool>();
        var wasFall = new Dictionary<EnemyBehaviour, bool>();
        var wasAlive = new Dictionary<EnemyBehaviour, bool>();
        for (int f = 0; f < frames; f++)
        {
            w.Host.Step();
            foreach (var x in enemies)
            {
                // Must come first, as the rest of the loop reads components of an enemy that still
                // exists. The wasAlive flag is shared with the DIED event below, so an enemy
                // already logged as dead gets no second line when it is removed.
                if (!x.IsAlive) { if (wasAlive.GetValueOrDefault(x, true)) events.Add($"{e.Time.Time:F2} {x.Name} removed"); wasAlive[x] = false; continue; }
                var fall = x.fallCollider!.ActiveSelf;
                if (x.pushed != wasPushed.GetValueOrDefault(x)) events.Add($"{e.Time.Time:F2} {x.Name} pushed={x.pushed} c={x.PusherCounter}");
                // Only the change from active to inactive is logged.
                if (fall != wasFall.GetValueOrDefault(x) && !fall) events.Add($"{e.Time.Time:F2} {x.Name} released");
                wasPushed[x] = x.pushed; wasFall[x] = fall;
                var h = x.GetComponent<EnemyHealth>()!;
                if (!h.alive && wasAlive.GetValueOrDefault(x, true)) { events.Add($"{e.Time.Time:F2} {x.Name} DIED"); wasAlive[x] = false; }
            }
            if (f % 40 == 0)
            {
                int pushed = enemies.Count(x => x.IsAlive && x.pushed);
                // "dead" counts enemies without health whose object still exists, "gone" those
                // already removed, so no enemy is in both.
                int dead = enemies.Count(x => x.IsAlive && !x.GetComponent<EnemyHealth>()!.alive);
                int gone = enemies.Count(x => !x.IsAlive);
                var p = character.Transform.Position;
                output.WriteLine($"t={e.Time.Time:F2} char=({p.X:F2},{p.Y:F2},{p.Z:F2}) v={character.GetComponent<Bulwark.Platform.Physics.RigidBody>()!.Velocity} buf={buffer.pushing} list={buffer.touchingEnemies.Count} pushed={pushed} dead={dead} gone={gone} state={GameManager.instance!.gameState}");
            }
        }
        // For a removed enemy -1 stands in for the counters, which keeps it apart from a real
        // count of 0.
        foreach (var x in enemies)
            output.WriteLine($"{x.Name} live={x.IsAlive} pushed={(x.IsAlive ? x.pushed : false)} c={(x.IsAlive ? x.PusherCounter : -1)} s={(x.IsAlive ? x.PushStartsReceived : -1)} e={(x.IsAlive ? x.PushEndsReceived : -1)} pos={(x.IsAlive ? x.Position : default)}");
        foreach (var ev in events) output.WriteLine(ev);
        foreach (var f in e.HookFailures) output.WriteLine(f.ToString());
    }
}
