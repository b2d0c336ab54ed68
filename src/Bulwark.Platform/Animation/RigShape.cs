using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Animation;

/// <summary>The primitive a rig part is drawn with.</summary>
public enum RigPrimitive
{
    /// <summary>A unit cube centred on the part's origin.</summary>
    Box,

    /// <summary>A sphere of diameter 1 centred on the part's origin.</summary>
    Sphere,

    /// <summary>A capsule of diameter 1 and total height 1 along local y, centred on the part's origin.</summary>
    Capsule,
}

/// <summary>
/// Marks the visible shape of a rig part: a unit primitive drawn with this object's world matrix (its local scale is
/// the part's size) in <see cref="color"/>. The joint above it is what the animator turns; the shape only hangs from it.
/// </summary>
public sealed class RigShape : Component
{
    /// <summary>The primitive to draw.</summary>
    public RigPrimitive primitive;

    /// <summary>The part's colour.</summary>
    public Color color = Color.White;

    /// <summary>The joint this shape hangs from ("Torso", "ArmL", …).</summary>
    public string part = "";
}
