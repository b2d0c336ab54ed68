using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Physics;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a contact hook is told about the other side: its collider, its body (null for a static collider), its scene
/// object, the contact points, and the normal of the first point, pointing from the other body towards this one.
/// </summary>
public sealed class Collision(Collider collider, RigidBody? body, IReadOnlyList<ContactPoint> contacts, Vector3 normal)
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other body, or null when the other collider is static.</summary>
    public RigidBody? Body { get; } = body;

    /// <summary>The other scene object (the collider's).</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The contact points of this pair at the step the hook reports.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; } = contacts;

    /// <summary>The normal of the first contact point, from the other body towards this one.</summary>
    public Vector3 Normal { get; } = normal;
}
