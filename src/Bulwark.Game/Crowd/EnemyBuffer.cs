using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Makes a pushed enemy a buffer of its own: while its enemy is pushed, every enemy that bumps into it gets a push start
/// and is recorded; at its enemy's release every recorded enemy gets a push end. Enemies that were already touching
/// before the push began are not recorded, and recorded ones stay recorded for the next push.
/// </summary>
/// <remarks>
/// A push travels one way through a bump: when the bump itself has just made the other enemy push this one, this one does
/// not push it back (both sides hear of the same contact, and a push back would lock the two in each other's stun for
/// as long as they touch). An enemy removed from the scene while it pushes ends its pushes as it goes.
/// </remarks>
public sealed class EnemyBuffer : Component
{
    /// <summary>The enemy is pushed and passes the push on (run-time state).</summary>
    public bool pushing;

    /// <summary>Enemies whose contact began while pushing and has not ended (run-time state).</summary>
    public List<EnemyBehaviour> touchingEnemies = [];

    EnemyBehaviour? self;

    protected override void OnCreate() => self = GetComponent<EnemyBehaviour>();

    protected override void OnStart() => touchingEnemies = [];

    protected override void OnDestroy()
    {
        if (pushing) EndPush();
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (!pushing) return;
        var other = collision.SceneObject;
        var e = PushList.EnemyOf(other);
        if (e == null || IsPushedBy(other)) return;
        e.StartPush();
        touchingEnemies.Add(e);
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (PushList.Gone(touchingEnemies, collision.SceneObject)) return;
        var e = PushList.EnemyOf(collision.SceneObject);
        if (e == null || !touchingEnemies.Remove(e)) return;
        e.EndPush();
    }

    /// <summary>Its enemy is pushed: every recorded enemy gets a push start.</summary>
    public void StartPush()
    {
        pushing = true;
        PushList.StartAll(touchingEnemies);
    }

    /// <summary>Its enemy is released: every recorded enemy gets a push end.</summary>
    public void EndPush()
    {
        PushList.EndAll(touchingEnemies);
        pushing = false;
    }

    bool IsPushedBy(SceneObject other)
    {
        var theirs = other.GetComponent<EnemyBuffer>();
        return self != null && theirs != null && theirs.pushing && theirs.touchingEnemies.Contains(self);
    }
}
