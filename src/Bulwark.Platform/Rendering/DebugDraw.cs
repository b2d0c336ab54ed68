using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>A debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Vector4 Color);

/// <summary>A debug wire sphere in world space.</summary>
public readonly record struct DebugSphere(Vector3 Center, float Radius, Vector4 Color);

/// <summary>Debug shapes collected from the components' debug-drawing hooks, drawn over the scene when the overlay is on.</summary>
public sealed class DebugDraw
{
    readonly List<DebugLine> lines = [];
    readonly List<DebugSphere> spheres = [];

    public IReadOnlyList<DebugLine> Lines => lines;

    public IReadOnlyList<DebugSphere> Spheres => spheres;

    public void Line(Vector3 from, Vector3 to, Vector4 color) => lines.Add(new DebugLine(from, to, color));

    public void WireSphere(Vector3 center, float radius, Vector4 color) => spheres.Add(new DebugSphere(center, radius, color));

    public void Clear()
    {
        lines.Clear();
        spheres.Clear();
    }
}
