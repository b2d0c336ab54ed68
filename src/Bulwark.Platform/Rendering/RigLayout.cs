using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// The parts of a rig merged into one mesh, so that a whole character is one draw instance: each part's mesh is moved by
/// its offset into its bone's space, and every vertex remembers which part (and so which bone) it follows. The backend
/// poses the merged mesh with one matrix per part, the part's bone at its current pose. Rigs with the same meshes,
/// offsets and part materials share one layout (see <see cref="SkinnedMeshRenderer.Layout"/>).
/// </summary>
public sealed class RigLayout
{
    readonly int[] partOfVertex;

    RigLayout(Mesh mesh, int[] partOfVertex, int partCount, bool partsHaveMaterials)
    {
        Mesh = mesh;
        this.partOfVertex = partOfVertex;
        PartCount = partCount;
        PartsHaveMaterials = partsHaveMaterials;
    }

    /// <summary>The merged mesh, each part in its bone's space.</summary>
    public Mesh Mesh { get; }

    /// <summary>The number of parts, and of bone matrices a pose needs.</summary>
    public int PartCount { get; }

    /// <summary>True when some part has a material of its own, so the parts cannot all share the renderer's colour.</summary>
    public bool PartsHaveMaterials { get; }

    /// <summary>For each vertex of <see cref="Mesh"/>, the index of the part it belongs to.</summary>
    public IReadOnlyList<int> PartOfVertex => partOfVertex;

    /// <summary>The layout of <paramref name="parts"/> (bones are not part of it: any rig of the same parts shares it).</summary>
    public static RigLayout Of(IReadOnlyList<RigPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var b = new MeshBuilder("Rig");
        var partOf = new List<int>();
        bool anyColor = parts.Any(p => p.Mesh.Colors != null);
        for (int p = 0; p < parts.Count; p++)
        {
            var (mesh, offset) = (parts[p].Mesh, parts[p].Offset);
            Matrix4x4.Invert(offset, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int start = b.VertexCount;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                // Normals keep the length the offset's scale gives them, as if the part were drawn with that scale,
                // so a merged rig is shaded exactly like its parts drawn one by one.
                b.Vertex(Vector3.Transform(mesh.Vertices[i], offset), Vector3.TransformNormal(mesh.Normals[i], normalMatrix), mesh.Uvs[i],
                    anyColor ? mesh.Colors?[i] ?? Color.White : null);
                partOf.Add(p);
            }
            // A mirroring offset turns the winding inside out: keep the front faces outside.
            bool mirrored = offset.GetDeterminant() < 0f;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Count; i += 3)
            {
                if (mirrored) b.Triangle(start + t[i], start + t[i + 2], start + t[i + 1]);
                else b.Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
            }
        }
        return new RigLayout(b.Build(), partOf.ToArray(), parts.Count, parts.Any(p => p.Material != null));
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
