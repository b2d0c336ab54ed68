using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>A coin flying to the counter: it removes itself <see cref="deathTime"/> seconds after it appeared.</summary>
public sealed class UICollectibleBehavior : Component
{
    /// <summary>Seconds the icon lives; its flight should end before.</summary>
    public float deathTime;

    protected override void OnStart() => Destroy(SceneObject, deathTime);
}
