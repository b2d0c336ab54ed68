/*
 * Builds the vertices and triangles of simple solids and a flat plane, centred on the origin, for
 * the factory methods of Mesh that forward here. Each shape method fills its own MeshBuilder and
 * returns a new mesh, so nothing is kept between calls. Vertices go in first, with normals that
 * point out of the surface; FacingTriangle then picks the winding from those normals, so corners
 * may be given in either order, but a normal pointing inward would turn its face inside out.
 * Curved surfaces get smooth normals, while hard edges need separate vertices on each side.
 * Segment, ring and cell counts that are too small are raised to a minimum; sizes are used as
 * given.
 */
using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>Builds the primitive meshes of <see cref="Mesh"/>.</summary>
internal static class Primitives
{
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var b = new MeshBuilder("Box");
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // One pass per face. The two axes after the face's own, taken cyclically, span it:
                // for axis 2 (z) they are 0 (x) and 1 (y). Each face adds four vertices of its
                // own, 24 in all, so that normals stay flat at the edges.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                // Multiplying a unit axis by the half size keeps one component: for size (2, 4, 6)
                // and the −x face, c is (−1, 0, 0), du is (0, 2, 0) and dv is (0, 0, 3).
                var c = n * h;
                var du = u * h;
                var dv = v * h;
                b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
            }
        return b.Build();
    }

    static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        // Three segments are the fewest that enclose a volume, and two rings the fewest that leave
        // a circle between the poles. The minimum also keeps the divisions below away from zero.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder("Sphere");
        // One more column than segments: the last lies on the first in space but has u = 1 instead
        // of 0, so the texture does not run backwards across the seam.
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[r, s] = b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Stitch(b, grid, rings, segments);
        return b.Build();
    }

    /// <summary>Joins a grid of vertices into quads; the triangles that collapse at a pole are left out.</summary>
    static void Stitch(MeshBuilder b, int[,] grid, int rows, int columns)
    {
        // Rows and columns count cells, so the grid must hold one more vertex each way. Each cell
        // is split along the diagonal from a to d.
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < columns; s++)
            {
                int a = grid[r, s], c = grid[r, s + 1], d = grid[r + 1, s + 1], e = grid[r + 1, s];
                b.FacingTriangle(a, c, d);
                b.FacingTriangle(a, d, e);
            }
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. When the height
        // is less than the diameter it is 0, the two equator rows coincide, the band between them
        // drops out as triangles without area, and a sphere of the given radius remains.
        float half = MathF.Max(0f, height / 2f - radius);
        var b = new MeshBuilder("Capsule");
        // With capRings 4 there are 9 rows of cells and 10 rows of vertices: 0 to 4 go from the
        // top pole to the equator, 5 to 9 from the equator to the bottom pole. Rows 4 and 5 have
        // the same angle and differ only in y.
        int rows = capRings * 2 + 1;
        var grid = new int[rows + 1, segments + 1];
        for (int r = 0; r <= rows; r++)
        {
            // Rings 0..capRings cover the top cap, capRings+1..rows the bottom cap; the band between is the cylinder.
            float phi;
            float y;
            if (r <= capRings)
            {
                phi = MathF.PI / 2f * r / capRings;
                y = half;
            }
            else
            {
                phi = MathF.PI / 2f + MathF.PI / 2f * (r - capRings - 1) / capRings;
                y = -half;
            }
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0f, y, 0f);
                // v follows the height, from 0 at the bottom pole to 1 at the top when the caps
                // fit; the lower limit on the divisor avoids dividing by zero.
                grid[r, s] = b.Vertex(p, n, new Vector2((float)s / segments, (p.Y + height / 2f) / MathF.Max(height, 1e-6f)));
            }
        }
        Stitch(b, grid, rows, segments);
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder("Cylinder");
        float h = height / 2f;
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
            var n1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
            // Normals have no y part, so the side shades as round; the caps add their own rim
            // vertices with vertical normals, which keeps the rim sharp.
            int a = b.Vertex(n0 * radius + new Vector3(0, -h, 0), n0, new Vector2((float)s / segments, 0));
            int c = b.Vertex(n1 * radius + new Vector3(0, -h, 0), n1, new Vector2((float)(s + 1) / segments, 0));
            int d = b.Vertex(n1 * radius + new Vector3(0, h, 0), n1, new Vector2((float)(s + 1) / segments, 1));
            int e = b.Vertex(n0 * radius + new Vector3(0, h, 0), n0, new Vector2((float)s / segments, 1));
            b.FacingTriangle(a, c, d);
            b.FacingTriangle(a, d, e);
        }
        Cap(b, radius, h, segments, Vector3.UnitY);
        Cap(b, radius, -h, segments, -Vector3.UnitY);
        return b.Build();
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        int center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), normal, new Vector2(0.5f + MathF.Cos(t) / 2f, 0.5f + MathF.Sin(t) / 2f));
        }
        // A fan around the centre. The remainder closes it: with 16 segments the last triangle
        // joins rim vertices 15 and 0.
        for (int s = 0; s < segments; s++) b.FacingTriangle(center, first + s, first + (s + 1) % segments);
    }

    public static Mesh Cone(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder("Cone");
        float h = height / 2f;
        // The y part of a side normal whose horizontal part is 1. The side rises by height while
        // moving inward by radius, so (1, radius / height) is perpendicular to it: 0.5 for radius
        // 0.5 and height 1.
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments, tm = (t0 + t1) / 2f;
            Vector3 Normal(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
            int a = b.Vertex(new Vector3(MathF.Cos(t0) * radius, -h, MathF.Sin(t0) * radius), Normal(t0), new Vector2((float)s / segments, 0));
            int c = b.Vertex(new Vector3(MathF.Cos(t1) * radius, -h, MathF.Sin(t1) * radius), Normal(t1), new Vector2((float)(s + 1) / segments, 0));
            // Each segment has its own tip vertex, with the normal of its middle angle, because
            // one shared tip could hold only a single direction.
            int tip = b.Vertex(new Vector3(0, h, 0), Normal(tm), new Vector2((s + 0.5f) / segments, 1));
            b.FacingTriangle(a, c, tip);
        }
        Cap(b, radius, -h, segments, -Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Plane(float width, float depth, int cellsX, int cellsZ)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder("Plane");
        var grid = new int[cellsZ + 1, cellsX + 1];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                // Neighbouring cells share vertices, as all normals point up. Width 10 in two
                // cells puts columns at x = −5, 0 and 5.
                grid[z, x] = b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                b.FacingTriangle(grid[z, x], grid[z, x + 1], grid[z + 1, x + 1]);
                b.FacingTriangle(grid[z, x], grid[z + 1, x + 1], grid[z + 1, x]);
            }
        return b.Build();
    }

    public static Mesh Prism(Vector3 size, bool ends)
    {
        var h = size / 2f;
        var b = new MeshBuilder("Prism");
        // The end triangle in the xz plane: a flat side at −z, its tip at +z.
        Vector2[] corners = [new(-h.X, -h.Z), new(h.X, -h.Z), new(0f, h.Z)];
        for (int i = 0; i < 3; i++)
        {
            var (p, q) = (corners[i], corners[(i + 1) % 3]);
            // The side's direction turned a quarter in the xz plane; the Y of a corner holds its
            // z. The next line flips it if it points towards the origin, which lies inside the
            // triangle.
            var n = Vector3.Normalize(new Vector3(q.Y - p.Y, 0f, p.X - q.X));
            if (Vector3.Dot(n, new Vector3(p.X + q.X, 0f, p.Y + q.Y)) < 0f) n = -n;
            b.Quad(new Vector3(p.X, -h.Y, p.Y), new Vector3(q.X, -h.Y, q.Y), new Vector3(q.X, h.Y, q.Y), new Vector3(p.X, h.Y, p.Y), n);
        }
        // Without ends the array is empty and only the three sides, 6 triangles, remain.
        foreach (var (y, n) in ends ? new[] { (-h.Y, -Vector3.UnitY), (h.Y, Vector3.UnitY) } : [])
        {
            int a = b.Vertex(new Vector3(corners[0].X, y, corners[0].Y), n);
            int c = b.Vertex(new Vector3(corners[1].X, y, corners[1].Y), n);
            int d = b.Vertex(new Vector3(corners[2].X, y, corners[2].Y), n);
            b.FacingTriangle(a, c, d);
        }
        return b.Build();
    }

    public static Mesh Wedge(Vector3 size)
    {
        var h = size / 2f;
        var b = new MeshBuilder("Wedge");
        // Corners: front edge on the floor (z = −h), back edge raised to the top (z = +h).
        var fl = new Vector3(-h.X, -h.Y, -h.Z);
        var fr = new Vector3(h.X, -h.Y, -h.Z);
        var bl = new Vector3(-h.X, -h.Y, h.Z);
        var br = new Vector3(h.X, -h.Y, h.Z);
        var tl = new Vector3(-h.X, h.Y, h.Z);
        var tr = new Vector3(h.X, h.Y, h.Z);
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Quad(bl, br, tr, tl, Vector3.UnitZ);
        // The slope runs along (0, size.Y, size.Z), so (0, size.Z, −size.Y) is perpendicular to
        // it, facing up and to the front: about (0, 0.71, −0.71) for a unit wedge.
        b.Quad(fl, fr, tr, tl, Vector3.Normalize(new Vector3(0f, size.Z, -size.Y)));
        // The two upright triangular sides, which bring the total to 8 triangles.
        foreach (var (p0, p1, p2, n) in new[] { (fl, bl, tl, -Vector3.UnitX), (fr, br, tr, Vector3.UnitX) })
        {
            int a = b.Vertex(p0, n), c = b.Vertex(p1, n), d = b.Vertex(p2, n);
            b.FacingTriangle(a, c, d);
        }
        return b.Build();
    }
}
