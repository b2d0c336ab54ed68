using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Tests.Crowd;

namespace Bulwark.Game.Tests.Regression;

/// <summary>
/// An enemy's fall collider is switched off at its release, and switching a collider off dropped its contacts without
/// a contact end: the buffer kept listing an enemy that had walked away, and the next push staggered it wherever it was.
/// </summary>
[Collection(GameCollection.Name)]
public class FallColliderEndTests
{
    /// <summary>A started level with a buffer and a shipped enemy touching its front face, facing it.</summary>
    static (GameWorld W, PushStation Station, EnemyBehaviour Enemy) Station()
    {
        PushStation? station = null;
        EnemyBehaviour? enemy = null;
        var w = Bodies.StartLevel(e =>
        {
            Bodies.Ground(e);
            station = new PushStation(e);
            // Facing the buffer, so that its fall collider opens into it.
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front());
            enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }, start: true);
        Assert.Equal([enemy!], station!.Buffer.touchingEnemies);
        return (w, station, enemy!);
    }

    [Fact]
    public void AnEnemyReleasedAgainstTheBuffer_ThatWalksAway_IsNotPushedByTheBuffersNextPush()
    {
        var (w, station, enemy) = Station();
        using var _ = w;
        var fall = enemy.fallCollider!;

        station.Touch();
        w.Steps(30);
        Assert.True(enemy.pushed);
        Assert.True(fall.ActiveInHierarchy);
        // Its body and its opened fall collider both touch the buffer.
        Assert.Equal([enemy, enemy], station.Buffer.touchingEnemies);

        station.Leave();
        w.Host.RunUntil(() => !fall.ActiveInHierarchy, 200);
        w.Steps(2);
        Assert.Equal([enemy], station.Buffer.touchingEnemies);

        Bodies.MoveTo(enemy, new Vector3(0f, 0f, 12f));
        w.Host.RunUntil(() => !enemy.pushed, 200);
        w.Steps(2);
        Assert.Empty(station.Buffer.touchingEnemies);

        station.Touch();
        w.Steps(5);
        Assert.True(station.Buffer.pushing);
        Assert.False(enemy.pushed);
    }

    [Fact]
    public void AnEnemyRemovedWhileTouchingTheBuffer_LeavesItsList_WithoutBeingToldAnything()
    {
        var (w, station, enemy) = Station();
        using var _ = w;

        w.Engine.Objects.Destroy(enemy.SceneObject);
        w.Steps(2);

        Assert.Empty(station.Buffer.touchingEnemies);
        Assert.Equal(0, enemy.PushEndsReceived);
    }
}
