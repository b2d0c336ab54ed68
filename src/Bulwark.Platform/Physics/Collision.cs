using System.Collections;
using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Physics;

/// <summary>
/// One point of a contact, in world space. <see cref="Normal"/> points from the other body towards the one the hook
/// runs on; <see cref="Separation"/> is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a contact hook is told about the other side: its collider, its body (null for a static collider), its scene
/// object, the contact points, and the normal of the first point, pointing from the other body towards this one.
/// </summary>
/// <remarks>
/// The engine hands the same instance to every contact hook of a step and refills it between calls, so that a crowd
/// in contact costs no garbage: read what you need inside the hook and keep the values, not the collision.
/// A contact end carries no contact points and a zero normal: the two no longer touch.
/// </remarks>
public sealed class Collision
{
    readonly ContactPointList contacts = new();
    IReadOnlyList<ContactPoint>? givenContacts;

    /// <summary>Makes a collision by hand (for tests of components that react to contacts).</summary>
    public Collision(Collider collider, RigidBody? body, IReadOnlyList<ContactPoint> contacts, Vector3 normal)
    {
        Collider = collider;
        Body = body;
        givenContacts = contacts;
        Normal = normal;
    }

    internal Collision() => Collider = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other body, or null when the other collider is static.</summary>
    public RigidBody? Body { get; private set; }

    /// <summary>
    /// The other scene object: the other body's object, or the collider's own object when the collider is static.
    /// Tests of "what did I hit" (its tag, its components) read this; the collider's own object is
    /// <c>Collider.SceneObject</c>, which differs for a collider on a child of its body.
    /// </summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The contact points of this pair at the step the hook reports (up to four; none for a contact end).</summary>
    public IReadOnlyList<ContactPoint> Contacts => givenContacts ?? contacts;

    /// <summary>The normal of the first contact point, from the other body towards this one.</summary>
    public Vector3 Normal { get; private set; }

    internal ContactPointList Points => contacts;

    internal void Reset(Collider collider, RigidBody? body, Vector3 normal)
    {
        Collider = collider;
        Body = body;
        Normal = normal;
        givenContacts = null;
    }

    public override string ToString() => $"contact with {Collider} ({Contacts.Count} points, normal {Normal})";
}

/// <summary>Up to four contact points in a reusable buffer.</summary>
internal sealed class ContactPointList : IReadOnlyList<ContactPoint>
{
    readonly ContactPoint[] items = new ContactPoint[4];

    public int Count { get; private set; }

    public ContactPoint this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(ContactPoint point) => items[Count++] = point;

    public IEnumerator<ContactPoint> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
