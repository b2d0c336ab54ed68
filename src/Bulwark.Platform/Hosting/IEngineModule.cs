using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Hosting;

/// <summary>
/// An engine facility that takes part in the frame loop (the physics world, the tweens). Each method has an empty
/// default; modules run in the order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>Once per fixed step, after the physics ticks and the routines waiting for a physics step.</summary>
    void PhysicsStep(float step) { }

    /// <summary>Once per frame, after the frame ticks, routines and delayed calls.</summary>
    void FrameAdvance(float deltaTime) { }

    /// <summary>After a root object and its subtree were removed from the scene.</summary>
    void ObjectRemoved(SceneObject root) { }

    /// <summary>After the running scene was torn down for a load.</summary>
    void SceneTornDown() { }
}
