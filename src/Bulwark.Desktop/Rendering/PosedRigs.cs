using System.Numerics;
using Bulwark.Platform.Rendering;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Whole characters posed on the CPU and drawn many to a call. Each rig of a batch is written vertex by vertex into
/// the world through its parts' bones, with its colour, into streamed meshes holding as many whole rigs as 16-bit
/// indices reach and a flush's worth of triangles holds; each of those meshes is one draw. The GPU's vertex stage is
/// then left with projecting and lighting: it neither looks poses up nor starts over for every character, which on a
/// software renderer costs more than the posing does here. The posing, bones' matrices included, runs on a few worker threads, one streamed mesh to a job,
/// while the drawing thread sends what is ready: a software renderer sets triangles up on the drawing thread, which
/// is the frame's longest.
/// </summary>
internal sealed class PosedRigs : IDisposable
{
    readonly Dictionary<RigLayout, Shape> shapes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<DrawBatch, Meshes> meshesOf = new(ReferenceEqualityComparer.Instance);
    readonly ParallelJobs jobs = new(ParallelJobs.WorkersFor(Environment.ProcessorCount), "posing");
    readonly List<Chunk> chunks = [];
    readonly Action<int> poseChunk;
    RigPoses poses = new();
    long frame;

    public PosedRigs() => poseChunk = PoseChunk;

    /// <summary>Draw calls made since <see cref="PoseAhead"/>.</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Starts a frame: the rigs of every batch of rigs in <paramref name="first"/> and then <paramref name="then"/>
    /// (the order they are drawn in), posed by <paramref name="poses"/>, are posed on worker threads, one streamed
    /// mesh to a job, while the drawing goes on. A batch of rigs is drawn only after this.
    /// </summary>
    public void PoseAhead(RigPoses poses, IReadOnlyList<DrawBatch> first, IReadOnlyList<DrawBatch> then)
    {
        // The last frame's jobs are done before their meshes and poses are touched again.
        jobs.WaitAll();
        this.poses = poses;
        frame++;
        Draws = 0;
        chunks.Clear();
        for (int i = 0; i < first.Count; i++) Queue(first[i]);
        for (int i = 0; i < then.Count; i++) Queue(then[i]);
        jobs.Start(chunks.Count, poseChunk);
    }

    /// <summary>The streamed meshes of a batch made ready (on this thread, as they are GPU buffers) and one job for each.</summary>
    void Queue(DrawBatch batch)
    {
        if (batch.Rig is not { } layout || batch.Count == 0) return;
        var shape = ShapeOf(layout);
        bool withOrigins = SceneRenderer.LaysStripes(layout, batch.Material);
        if (!meshesOf.TryGetValue(batch, out var meshes) || meshes.WithOrigins != withOrigins)
        {
            meshes?.Dispose();
            meshesOf[batch] = meshes = new Meshes(withOrigins);
        }
        meshes.Frame = frame;
        meshes.FirstJob = chunks.Count;
        for (int start = 0, m = 0; start < batch.Count; start += shape.RigsPerMesh, m++)
        {
            if (m == meshes.List.Count)
                meshes.List.Add(new StreamedMesh(shape.RigsPerMesh * shape.Positions.Length, shape.Triangles, normals: true, colors: true, tangents: withOrigins));
            chunks.Add(new Chunk(batch, shape, meshes.List[m], start, Math.Min(shape.RigsPerMesh, batch.Count - start), withOrigins));
        }
        meshes.Jobs = chunks.Count - meshes.FirstJob;
    }

    /// <summary>Poses the rigs of one streamed mesh: run by the jobs, each writing only its own mesh's vertices.</summary>
    void PoseChunk(int job)
    {
        var chunk = chunks[job];
        var layout = chunk.Batch.Rig!;
        var shape = chunk.Shape;
        var mesh = chunk.Mesh;
        int vertices = shape.Positions.Length;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var tangents = chunk.WithOrigins ? mesh.Tangents : default;
        var instances = chunk.Batch.Transforms;
        for (int r = 0; r < chunk.Count; r++)
        {
            var (first, color) = Instance(instances[chunk.Start + r]);
            poses.Resolve(first, layout.PartCount, chunk.WithOrigins);
            int at = r * vertices;
            Pose(shape, poses.Bones(first, layout.PartCount), color,
                positions.Slice(at, vertices), normals.Slice(at, vertices), colors.Slice(at, vertices));
            if (chunk.WithOrigins) PlaceOrigins(shape, poses.Origins(first, layout.PartCount), tangents.Slice(at, vertices));
        }
    }

    /// <summary>
    /// Draws the rigs of <paramref name="batch"/>, posed since <see cref="PoseAhead"/> (each instance's data as
    /// <see cref="Instance"/> reads it), in their order, with <paramref name="material"/>; rigs whose look lays stripes
    /// carry their parts' origins in the world (in their tangents). Each streamed mesh holds at most
    /// <see cref="GpuFlush.Triangles"/> triangles and is counted by <paramref name="flush"/>, so that the GPU starts on
    /// the crowd's nearest rows while the farther ones are sent.
    /// </summary>
    public void Draw(DrawBatch batch, RayMaterial material, GpuFlush flush)
    {
        if (batch.Rig is null) throw new ArgumentException("only a batch of rigs is posed", nameof(batch));
        if (batch.Count == 0) return;
        if (!meshesOf.TryGetValue(batch, out var meshes) || meshes.Frame != frame)
            throw new InvalidOperationException("a batch of rigs is drawn only after PoseAhead has posed it this frame");
        for (int j = meshes.FirstJob; j < meshes.FirstJob + meshes.Jobs; j++)
        {
            jobs.WaitFor(j);
            var chunk = chunks[j];
            int triangles = chunk.Count * chunk.Shape.TrianglesPerRig;
            chunk.Mesh.Draw(chunk.Count * chunk.Shape.Positions.Length, triangles, material);
            Draws++;
            flush.Sent(triangles);
        }
    }

    /// <summary>Returns once every rig queued this frame is posed: the posing reads the scene, which may change only after.</summary>
    public void Finish() => jobs.WaitAll();

    /// <summary>
    /// Lets go of the streamed meshes of <paramref name="batch"/>, which will not be drawn again, and of its layout's
    /// corners when no other batch draws that layout.
    /// </summary>
    public void Forget(DrawBatch batch)
    {
        jobs.WaitAll();
        if (meshesOf.Remove(batch, out var meshes)) meshes.Dispose();
        if (batch.Rig is not { } layout) return;
        foreach (var other in meshesOf.Keys)
            if (ReferenceEquals(other.Rig, layout)) return;
        shapes.Remove(layout);
    }

    /// <summary>The data of one rig instance in a batch: the index of its first part's pose, and its colour.</summary>
    public static Matrix4x4 InstanceData(int firstPart, RayColor color)
    {
        var data = default(Matrix4x4);
        data.M11 = firstPart;
        data.M12 = color.R;
        data.M13 = color.G;
        data.M14 = color.B;
        data.M21 = color.A;
        return data;
    }

    static (int First, RayColor Color) Instance(in Matrix4x4 data) =>
        ((int)data.M11, new RayColor((byte)data.M12, (byte)data.M13, (byte)data.M14, (byte)data.M21));

    /// <summary>
    /// Writes one rig into the world: each vertex through its part's bone, its normal through the inverse transpose
    /// of the bone (a rotation times a scale: each axis divided by its squared length; not made unit length, as the
    /// shaders do that), its colour times the rig's.
    /// </summary>
    internal static void Pose(Shape shape, ReadOnlySpan<Matrix4x4> bones, RayColor color, Span<Vector3> positions, Span<Vector3> normals, Span<RayColor> colors)
    {
        Span<Matrix4x4> normalBones = bones.Length <= 32 ? stackalloc Matrix4x4[bones.Length] : new Matrix4x4[bones.Length];
        for (int p = 0; p < bones.Length; p++)
        {
            var m = bones[p];
            float x = 1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-8f);
            float y = 1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-8f);
            float z = 1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-8f);
            m.M11 *= x; m.M12 *= x; m.M13 *= x;
            m.M21 *= y; m.M22 *= y; m.M23 *= y;
            m.M31 *= z; m.M32 *= z; m.M33 *= z;
            normalBones[p] = m;
        }
        var sourcePositions = shape.Positions;
        var sourceNormals = shape.Normals;
        var starts = shape.PartStarts;
        // A layout's corners come part by part: each part's bone is taken once for its whole run of corners.
        for (int p = 0; p < bones.Length; p++)
        {
            var bone = bones[p];
            var normalBone = normalBones[p];
            for (int v = starts[p]; v < starts[p + 1]; v++)
            {
                positions[v] = Vector3.Transform(sourcePositions[v], bone);
                normals[v] = Vector3.TransformNormal(sourceNormals[v], normalBone);
            }
        }
        if (shape.Colors is not { } tints)
        {
            colors[..sourcePositions.Length].Fill(color);
            return;
        }
        for (int v = 0; v < tints.Length; v++)
        {
            var t = tints[v];
            colors[v] = new RayColor(Multiply(t.R, color.R), Multiply(t.G, color.G), Multiply(t.B, color.B), Multiply(t.A, color.A));
        }
    }

    /// <summary>The product of two colour channels of 0–255 as fractions, rounded.</summary>
    static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);

    static void PlaceOrigins(Shape shape, ReadOnlySpan<Vector3> origins, Span<Vector4> tangents)
    {
        var part = shape.Part;
        for (int v = 0; v < part.Length; v++) tangents[v] = new Vector4(origins[part[v]], 1f);
    }

    internal Shape ShapeOf(RigLayout layout)
    {
        if (!shapes.TryGetValue(layout, out var shape)) shapes[layout] = shape = new Shape(layout);
        return shape;
    }

    public void Dispose()
    {
        jobs.Dispose();
        foreach (var meshes in meshesOf.Values) meshes.Dispose();
        meshesOf.Clear();
    }

    /// <summary>
    /// A layout's corners and triangles in arrays, and the triangles of a streamed mesh full of copies of it: as many as
    /// 16-bit indices reach and a flush's worth of triangles holds.
    /// </summary>
    internal sealed class Shape
    {
        public Shape(RigLayout layout)
        {
            var mesh = layout.Mesh;
            if (mesh.VertexCount > StreamedMesh.MaxVertices) throw new InvalidOperationException($"{mesh} has more vertices than one draw can index ({StreamedMesh.MaxVertices})");
            Positions = [.. mesh.Vertices];
            Normals = [.. mesh.Normals];
            Part = [.. layout.PartOfVertex];
            PartStarts = new int[layout.PartCount + 1];
            for (int v = 0; v < Part.Length; v++)
            {
                if (Part[v] < 0 || Part[v] >= layout.PartCount || (v > 0 && Part[v] < Part[v - 1]))
                    throw new InvalidOperationException($"{mesh}: corner {v} of part {Part[v]} is out of its parts' order");
                PartStarts[Part[v] + 1] = v + 1;
            }
            // A part without corners starts and ends where the one before it ends.
            for (int p = 1; p <= layout.PartCount; p++) PartStarts[p] = Math.Max(PartStarts[p], PartStarts[p - 1]);
            Colors = mesh.Colors?.Select(RaylibConvert.ToRaylib).ToArray();
            TrianglesPerRig = mesh.TriangleCount;
            RigsPerMesh = Math.Max(1, Math.Min(StreamedMesh.MaxVertices / mesh.VertexCount, GpuFlush.Triangles / Math.Max(1, mesh.TriangleCount)));
            Triangles = StreamedMesh.TrianglesOfCopies(mesh, RigsPerMesh);
        }

        public Vector3[] Positions { get; }

        public Vector3[] Normals { get; }

        /// <summary>The part of each vertex.</summary>
        public int[] Part { get; }

        /// <summary>Where each part's run of corners starts, and after the last part the number of corners.</summary>
        public int[] PartStarts { get; }

        /// <summary>The vertices' own colours, or null when every vertex takes the rig's colour as it is.</summary>
        public RayColor[]? Colors { get; }

        public int TrianglesPerRig { get; }

        /// <summary>How many whole rigs one streamed mesh holds (at least one).</summary>
        public int RigsPerMesh { get; }

        /// <summary>The triangles of <see cref="RigsPerMesh"/> copies, each copy's corners following the last's, in Raylib's winding.</summary>
        public ushort[] Triangles { get; }
    }

    /// <summary>One job: <see cref="Count"/> rigs of a batch from <see cref="Start"/> on, posed into one streamed mesh.</summary>
    readonly record struct Chunk(DrawBatch Batch, Shape Shape, StreamedMesh Mesh, int Start, int Count, bool WithOrigins);

    /// <summary>
    /// The streamed meshes one batch draws into, with or without the parts' origins, and the jobs posing them in the
    /// frame it was last queued in.
    /// </summary>
    sealed class Meshes(bool withOrigins) : IDisposable
    {
        public bool WithOrigins { get; } = withOrigins;

        public long Frame { get; set; }

        public int FirstJob { get; set; }

        public int Jobs { get; set; }

        public List<StreamedMesh> List { get; } = [];

        public void Dispose()
        {
            foreach (var mesh in List) mesh.Dispose();
            List.Clear();
        }
    }
}
