using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// The parts of a rig merged into one mesh, so that a whole character is one draw instance: each part's mesh is moved by
/// its offset into its bone's space, and every vertex remembers which part (and so which bone) it follows. The backend
/// poses the merged mesh with one matrix per part, the part's bone at its current pose. Rigs with the same meshes,
/// offsets and part materials share one layout (see <see cref="SkinnedMeshRenderer.Layout"/>). Corners that a part's
/// mesh repeats only for its texture seams (same place, normal and colour) are kept once: a rig is drawn without
/// textures, and every vertex less is work the renderer saves for each character of a crowd.
/// </summary>
public sealed class RigLayout
{
    readonly int[] partOfVertex;

    RigLayout(Mesh mesh, int[] partOfVertex, int partCount, bool partsHaveMaterials, RigLayout? distant, bool isDistant)
    {
        IsDistant = isDistant;
        Mesh = mesh;
        this.partOfVertex = partOfVertex;
        PartCount = partCount;
        PartsHaveMaterials = partsHaveMaterials;
        Distant = distant;
    }

    /// <summary>The merged mesh, each part in its bone's space.</summary>
    public Mesh Mesh { get; }

    /// <summary>The number of parts, and of bone matrices a pose needs.</summary>
    public int PartCount { get; }

    /// <summary>True when some part has a material of its own, so the parts cannot all share the renderer's colour.</summary>
    public bool PartsHaveMaterials { get; }

    /// <summary>For each vertex of <see cref="Mesh"/>, the index of the part it belongs to; the vertices come part by part, in the parts' order.</summary>
    public IReadOnlyList<int> PartOfVertex => partOfVertex;

    /// <summary>
    /// The same rig for characters small on the screen: each part's <see cref="Mesh.Distant"/> mesh where it has one,
    /// and every corner kept once with the mean of its faces' normals, so a box limb takes 8 vertices instead of 24.
    /// Posed by the same bones, part for part. A distant layout has a distant layout of its own, for characters smaller
    /// still, when some part's distant mesh has a distant mesh; null otherwise.
    /// </summary>
    public RigLayout? Distant { get; }

    /// <summary>True for the layout of characters small on the screen (the <see cref="Distant"/> of another).</summary>
    public bool IsDistant { get; }

    /// <summary>The layout of <paramref name="parts"/> (bones are not part of it: any rig of the same parts shares it).</summary>
    public static RigLayout Of(IReadOnlyList<RigPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Merge(parts, p => p.Mesh, smooth: false, DistantOf(parts, 1));
    }

    /// <summary>
    /// The distant layout of level <paramref name="level"/> (1 for the first): each part's mesh that many
    /// <see cref="Mesh.Distant"/> steps away, or its farthest; past the first, only while some part still has a farther one.
    /// </summary>
    static RigLayout? DistantOf(IReadOnlyList<RigPart> parts, int level)
    {
        if (level > 1 && !parts.Any(p => Farther(p.Mesh, level - 1).Distant != null)) return null;
        return Merge(parts, p => Farther(p.Mesh, level), smooth: true, DistantOf(parts, level + 1));
    }

    /// <summary>The mesh <paramref name="steps"/> distant steps from <paramref name="mesh"/>, or the last it has.</summary>
    static Mesh Farther(Mesh mesh, int steps)
    {
        for (int i = 0; i < steps && mesh.Distant != null; i++) mesh = mesh.Distant;
        return mesh;
    }

    static RigLayout Merge(IReadOnlyList<RigPart> parts, Func<RigPart, Mesh> meshOf, bool smooth, RigLayout? distant)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var partOf = new List<int>();
        var triangles = new List<int>();
        bool anyColor = parts.Any(p => meshOf(p).Colors != null);
        var corners = new Dictionary<(int Part, Cell Position, Cell Normal, Color Color), int>();
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, offset) = (meshOf(parts[p]), parts[p].Offset);
            Matrix4x4.Invert(offset, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var index = new int[mesh.VertexCount];
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                // Normals keep the length the offset's scale gives them, as if the part were drawn with that scale,
                // so a merged rig is shaded exactly like its parts drawn one by one.
                var position = Vector3.Transform(mesh.Vertices[i], offset);
                var normal = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                var color = mesh.Colors?[i] ?? Color.White;
                var key = (p, Cell.Of(position), smooth ? default : Cell.Of(normal), color);
                if (corners.TryGetValue(key, out int at))
                {
                    // A smoothed corner sums its faces' unit normals; the sum is made a unit normal below.
                    if (smooth) normals[at] += SafeNormalize(normal);
                    index[i] = at;
                    continue;
                }
                index[i] = corners[key] = positions.Count;
                positions.Add(position);
                normals.Add(smooth ? SafeNormalize(normal) : normal);
                colors.Add(color);
                partOf.Add(p);
            }
            // A mirroring offset turns the winding inside out: keep the front faces outside.
            bool mirrored = offset.GetDeterminant() < 0f;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Count; i += 3)
            {
                triangles.Add(index[t[i]]);
                triangles.Add(index[t[mirrored ? i + 2 : i + 1]]);
                triangles.Add(index[t[mirrored ? i + 1 : i + 2]]);
            }
        }
        if (smooth)
            for (int i = 0; i < normals.Count; i++) normals[i] = SafeNormalize(normals[i]);
        var merged = new Mesh(smooth ? "Distant Rig" : "Rig", [.. positions], [.. normals], new Vector2[positions.Count], anyColor ? [.. colors] : null, [.. triangles]);
        return new RigLayout(merged, [.. partOf], parts.Count, parts.Any(p => p.Material != null), distant, smooth);
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : v;

    /// <summary>
    /// A vector rounded to a grid of 1/10,000 of a unit, so that the corners a primitive computes twice (its seam, its
    /// poles, off by a rounding error of the sine) count as one.
    /// </summary>
    readonly record struct Cell(int X, int Y, int Z)
    {
        public static Cell Of(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

        static int Round(float f) => (int)MathF.Round(f * 1e4f);
    }

    /// <summary>What makes two rigs' layouts the same: their parts' meshes, offsets and materials, in order.</summary>
    internal readonly struct Key : IEquatable<Key>
    {
        readonly (Mesh Mesh, Matrix4x4 Offset, Material? Material)[] parts;
        readonly int hash;

        public Key(IReadOnlyList<RigPart> rig)
        {
            parts = new (Mesh, Matrix4x4, Material?)[rig.Count];
            var h = new HashCode();
            for (int i = 0; i < rig.Count; i++)
            {
                parts[i] = (rig[i].Mesh, rig[i].Offset, rig[i].Material);
                h.Add(rig[i].Mesh);
                h.Add(rig[i].Offset);
            }
            hash = h.ToHashCode();
        }

        public bool Equals(Key other)
        {
            if (parts.Length != other.parts.Length) return false;
            for (int i = 0; i < parts.Length; i++)
            {
                var (a, b) = (parts[i], other.parts[i]);
                if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Offset != b.Offset || !ReferenceEquals(a.Material, b.Material)) return false;
            }
            return true;
        }

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => hash;
    }
}
