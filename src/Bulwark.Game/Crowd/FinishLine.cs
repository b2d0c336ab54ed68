using Bulwark.Game.Flow;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>Wins the level the first time the character enters its trigger, then removes itself (the trigger stays).</summary>
public sealed class FinishLine : Component
{
    /// <summary>The finish has been crossed (run-time state).</summary>
    public bool used;

    protected override void OnTriggerEntered(Collider other)
    {
        if (used || !other.SceneObject.CompareTag(BufferObject.PlayerTag)) return;
        used = true;
        // Outside the running level the game manager ignores this, and the finish line is used up all the same.
        var manager = GameManager.instance;
        if (Component.IsLive(manager)) manager!.Win();
        Destroy(this);
    }
}
