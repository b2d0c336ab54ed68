using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// An enemy of the show scenes, which play the enemy's clips without the crowd's rules: it takes the animator's
/// "Ready" event at the end of the recovery and notes when it came, so that the scene's loop knows when a pushed enemy
/// is back on its feet and may walk back to its place.
/// </summary>
public sealed class ShowcaseEnemy : Component
{
    /// <summary>Seconds since the scene loaded at the last "Ready", or −1 before the first.</summary>
    public double ReadyAt { get; private set; } = -1.0;

    /// <summary>The animation event at the end of the recovery.</summary>
    public void Ready() => ReadyAt = Engine.Time.TimeSinceLevelLoad;
}
