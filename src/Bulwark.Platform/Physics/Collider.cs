using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Physics;

/// <summary>A collision shape on a scene object; it joins the nearest rigid body up the tree, or is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (trigger entered) and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedBody => GetComponentInParent<RigidBody>();
}
