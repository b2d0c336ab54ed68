using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// The walks shared by the buffer and the enemies' push buffers over their lists of touching enemies. An enemy that
/// has been removed from the scene (one that drowned and was cleared away while it touched the buffer) ends its
/// contacts without a contact end, so its entry would stay for ever: walks step over such entries, never calling them,
/// and drop them afterwards.
/// </summary>
internal static class PushList
{
    public static void StartAll(List<EnemyBehaviour> enemies)
    {
        bool removed = false;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (Component.IsLive(e)) e.StartPush();
            else removed = true;
        }
        if (removed) Purge(enemies);
    }

    public static void EndAll(List<EnemyBehaviour> enemies)
    {
        bool removed = false;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (Component.IsLive(e)) e.EndPush();
            else removed = true;
        }
        if (removed) Purge(enemies);
    }

    public static void Purge(List<EnemyBehaviour> enemies) => enemies.RemoveAll(static e => !Component.IsLive(e));

    /// <summary>The enemy behaviour of a live object tagged "Enemy", or null.</summary>
    public static EnemyBehaviour? EnemyOf(SceneObject other)
        => other.CompareTag(BufferObject.EnemyTag) ? other.GetComponent<EnemyBehaviour>() : null;
}
