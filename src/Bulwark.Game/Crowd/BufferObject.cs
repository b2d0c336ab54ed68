using Bulwark.Game.Services;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// The heavy block the character shoves. It keeps the enemies touching it; when the character's contact begins it
/// sends each of them a push start, and every enemy that touches it afterwards gets one too; when that contact ends it
/// sends each of them a push end. An enemy whose contact ends on its own gets its end at that moment.
/// </summary>
/// <remarks>
/// An enemy is listed once per contact begun, so a body touching with two colliders is listed twice. Every start the
/// buffer sends is matched by an end, either from the walk at the end of the character's contact or from the end of
/// that enemy's own contact.
/// </remarks>
public sealed class BufferObject : Component
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string BufferTag = "Buffer";

    /// <summary>The character is in contact with the buffer (run-time state).</summary>
    public bool pushing;

    /// <summary>Enemies whose contact has begun and not ended, in the order they came (run-time state).</summary>
    public List<EnemyBehaviour> touchingEnemies = [];

    protected override void OnStart() => touchingEnemies = [];

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.CompareTag(PlayerTag))
        {
            StartPush();
            return;
        }
        var e = PushList.EnemyOf(other);
        if (e == null) return;
        if (pushing) e.StartPush();
        touchingEnemies.Add(e);
    }

    protected override void OnContactEnd(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.CompareTag(PlayerTag))
        {
            EndPush();
            return;
        }
        if (PushList.Gone(touchingEnemies, other)) return;
        var e = PushList.EnemyOf(other);
        if (e == null) return;
        touchingEnemies.Remove(e);
        e.EndPush();
    }

    void StartPush()
    {
        pushing = true;
        GameSoundCues.Play(GameSound.Push);
        PushList.StartAll(touchingEnemies);
    }

    void EndPush()
    {
        PushList.EndAll(touchingEnemies);
        pushing = false;
    }
}
