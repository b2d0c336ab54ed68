using Bulwark.Game.Crowd;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// The pickup contact of a collectible: the character entering the collectible's trigger picks it up. Enemies, the
/// buffer and everything else pass through it.
/// </summary>
public sealed class CollectOnTouch : Component
{
    CollectibleBehavior? collectible;

    protected override void OnStart() => collectible = GetComponent<CollectibleBehavior>();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag(BufferObject.PlayerTag)) return;
        var target = IsLive(collectible) ? collectible : GetComponent<CollectibleBehavior>();
        if (target == null)
            throw new InvalidOperationException($"[COLLECTIBLE] '{SceneObject.Path}' has a pickup trigger but no CollectibleBehavior to pick up");
        target.Collect();
    }
}
