using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// The walks shared by the buffer and the enemies' push buffers over their lists of touching enemies. An enemy that
/// has been removed from the scene (one that drowned and was cleared away while it touched the buffer) leaves the
/// lists at its contact end, without being told anything; a walk before that steps over its entry and drops it.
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

    /// <summary>
    /// A contact with a removed object has ended: drops the removed enemies from the list and says true, so that the
    /// removed object is told nothing. False for an object still in the scene.
    /// </summary>
    public static bool Gone(List<EnemyBehaviour> enemies, SceneObject other)
    {
        if (SceneObject.IsLive(other)) return false;
        Purge(enemies);
        return true;
    }

    /// <summary>The enemy behaviour of a live object tagged "Enemy", or null.</summary>
    public static EnemyBehaviour? EnemyOf(SceneObject other)
        => other.CompareTag(BufferObject.EnemyTag) ? other.GetComponent<EnemyBehaviour>() : null;
}
