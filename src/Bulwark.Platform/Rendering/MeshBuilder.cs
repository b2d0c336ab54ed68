using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder(string name)
{
    readonly List<Vector3> vertices = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<int> triangles = [];
    bool hasColors;

    public int VertexCount => vertices.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default, Color? color = null)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        if (color is { } c)
        {
            if (!hasColors)
            {
                hasColors = true;
                while (colors.Count < vertices.Count - 1) colors.Add(Color.White);
            }
            colors.Add(c);
        }
        else if (hasColors) colors.Add(Color.White);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle as given.</summary>
    public void Triangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>
    /// Adds a triangle turned so that its front faces along its vertices' normals (clockwise seen from outside), whatever
    /// the order it was given in. A triangle without area (two corners at a pole) is left out.
    /// </summary>
    public void FacingTriangle(int a, int b, int c)
    {
        var pa = vertices[a];
        var cross = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(cross, outward) < 0f) Triangle(a, c, b);
        else Triangle(a, b, c);
    }

    /// <summary>Adds a flat quad of four corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color? color = null)
    {
        int a = Vertex(p0, normal, new Vector2(0, 0), color);
        int b = Vertex(p1, normal, new Vector2(1, 0), color);
        int c = Vertex(p2, normal, new Vector2(1, 1), color);
        int d = Vertex(p3, normal, new Vector2(0, 1), color);
        FacingTriangle(a, b, c);
        FacingTriangle(a, c, d);
    }

    public Mesh Build() => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), hasColors ? colors.ToArray() : null, triangles.ToArray());
}
