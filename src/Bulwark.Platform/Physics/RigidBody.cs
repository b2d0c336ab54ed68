using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Physics;

/// <summary>A body moved by the physics.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity { get; set; }
}
