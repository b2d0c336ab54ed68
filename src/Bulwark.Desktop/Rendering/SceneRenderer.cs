using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Raylib_cs;
using GameColor = Bulwark.Platform.Rendering.Color;
using GameMaterial = Bulwark.Platform.Rendering.Material;
using GameMesh = Bulwark.Platform.Rendering.Mesh;
using RayMaterial = Raylib_cs.Material;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene through the main camera: the sky gradient, then the solid renderers lit by the directional light
/// and the ambient colour and fogged with distance, then the blob shadows, then the translucent renderers (water)
/// from far to near, then the particles, then the debug shapes. Renderers that share a mesh and a material are drawn
/// in one instanced call; the passes run in a fixed order. A character small on the screen is drawn with its rig's
/// distant layout and lit per vertex, and a smaller one with the distant layout's own (see <see cref="DistantPixels"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Below this height on the screen, in pixels, of the sphere around a character (a little more than the character's
    /// own height), the character is drawn with its rig's distant layout. At that size a limb is at most five pixels wide
    /// and its three sides, like the four-sided head, do not show; nearer characters keep their full shape. Each further
    /// distant layout takes over at half the height of the one before: at 36 pixels a limb is two or three pixels
    /// wide and its ends, like the facets of an eight-sided head, are a pixel or less.
    /// </summary>
    public const float DistantPixels = 72f;

    readonly GpuMeshes meshes = new();
    readonly ParticleRenderer particles = new();
    // The lit passes: plain meshes, rigs with the full scene look, distant rigs, near rigs without stripes or water.
    readonly LitPass scene, rig, distant, plainRig;
    readonly LitPass[] rigPasses;
    readonly RigPoses poses = new();
    readonly PosedRigs posedRigs = new();
    readonly GpuFlush flush = new();
    int meshDraws;
    long frame;

    /// <summary>Frames a batch may go undrawn (its scene is gone) before it and its streamed meshes are let go.</summary>
    const long UnusedFrames = 600;
    readonly Dictionary<(GameMesh, GameMaterial), DrawBatch> batchByKey = [];
    readonly Dictionary<(RigLayout, RigLook), DrawBatch> rigBatchByKey = [];
    readonly List<DrawBatch> solid = [];
    readonly List<DrawBatch> translucent = [];
    readonly BlobShadows shadows = new();

    public SceneRenderer()
    {
        scene = new LitPass(Shaders.SceneVertex, Shaders.SceneFragment, instanced: true);
        rig = new LitPass(Shaders.RigVertex, Shaders.SceneFragment, instanced: false);
        distant = new LitPass(Shaders.RigDistantVertex, Shaders.ColorFragment, instanced: false);
        plainRig = new LitPass(Shaders.RigPlainVertex, Shaders.PlainFragment, instanced: false);
        rigPasses = [rig, distant, plainRig];
    }

    /// <summary>The batches drawn in the last frame (solid, then translucent), for the bench's bare loop.</summary>
    public IEnumerable<DrawBatch> LastBatches => solid.Concat(translucent);

    /// <summary>The solid batches of the last frame in the order they were drawn.</summary>
    public IReadOnlyList<DrawBatch> LastSolid => solid;

    /// <summary>The translucent batches of the last frame in the order they were drawn.</summary>
    public IReadOnlyList<DrawBatch> LastTranslucent => translucent;

    /// <summary>The sky of the last frame: the colour at the top, the colour at the horizon, and the horizon's height from the top in pixels (0 without a gradient).</summary>
    public (Raylib_cs.Color Top, Raylib_cs.Color Horizon, int Height) LastSky { get; private set; }

    /// <summary>The blob shadows of the last frame.</summary>
    public BlobShadows LastShadows => shadows;

    /// <summary>The last frame's rig poses, for the bench's bare loop.</summary>
    public RigPoses Poses => poses;

    /// <summary>Where the rigs are posed and drawn, shared with the bench's bare loop.</summary>
    public PosedRigs PosedRigs => posedRigs;

    /// <summary>When the drawing is handed to the GPU, shared with the bench's bare loop.</summary>
    public GpuFlush Flush => flush;

    /// <summary>Draw calls of the last frame's scene, particles and debug shapes left out.</summary>
    public int LastDraws { get; private set; }

    /// <summary>The view matrix and projection used last frame, in Raylib's form.</summary>
    public (Matrix4x4 View, Matrix4x4 Projection) LastMatrices { get; private set; }

    /// <summary>
    /// Draws the scene of <paramref name="engine"/> on a screen of its size; <paramref name="shake"/> moves the picture
    /// by that many pixels (y up).
    /// </summary>
    public void Draw(Engine engine, Vector2 shake, float time)
    {
        meshes.BeginFrame();
        if (++frame % 120 == 0) ForgetUnusedBatches();
        var world = RenderWorld.Of(engine);
        var camera = world.MainCamera;
        int width = engine.Screen.Width, height = engine.Screen.Height;
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            solid.Clear();
            translucent.Clear();
            shadows.Clear();
            return;
        }
        float aspect = (float)width / height;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        if (shake != Vector2.Zero)
        {
            // Moves the picture in clip space: x' = x + 2·dx/width · w, where w is the camera-space depth (row 3).
            projection.M31 += 2f * shake.X / width * projection.M34;
            projection.M32 += 2f * shake.Y / height * projection.M34;
        }

        DrawSky(camera, view, projection, width, height);
        var light = SceneLight.Of(world, camera);
        Collect(world, camera, view, height, light);
        // Near to far, so that the depth test spares the fragments of what is hidden (the track under the crowd); the
        // translucent far to near, to blend.
        solid.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        translucent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        posedRigs.PoseAhead(poses, solid, translucent);

        var rayView = RaylibConvert.ToRaylib(view);
        var rayProjection = RaylibConvert.ToRaylib(projection);
        LastMatrices = (rayView, rayProjection);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(rayProjection);
        Rlgl.SetMatrixModelView(rayView);
        SetLighting(light, camera.Transform.Position, time);

        flush.BeginFrame();
        meshDraws = 0;
        foreach (var batch in solid) Draw(batch);
        // The solid pixels are filled while the shadows, the water and the canvas are sent.
        flush.Now();

        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        int shadowDraws = shadows.Draw();
        foreach (var batch in translucent) Draw(batch);
        // The posing threads read the scene: they are done before anything else may touch it.
        posedRigs.Finish();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        LastDraws = posedRigs.Draws + meshDraws + shadowDraws;
        particles.Draw(engine, camera);

        if (engine.DebugDrawing) DrawDebug(engine.DebugDraw);
        Raylib.EndMode3D();
    }

    /// <summary>The lit pass a batch is drawn with: by its rig's layout and look, or the scene's for plain meshes.</summary>
    LitPass PassFor(DrawBatch batch) =>
        batch.Rig is not { } layout ? scene : layout.IsDistant ? distant : LaysStripes(layout, batch.Material) ? rig : plainRig;

    /// <summary>
    /// Draws one of the frame's batches with its pass and look, its rigs as <see cref="PosedRigs"/> posed them, counted
    /// by the flush (the bench's bare loop draws the last frame's batches again with it).
    /// </summary>
    internal void Draw(DrawBatch batch)
    {
        var m = batch.Material;
        var pass = PassFor(batch);
        pass.SetLook(m);
        if (batch.Rig != null)
        {
            // Each rig brings its own colour.
            posedRigs.Draw(batch, pass.Material, flush);
            return;
        }
        scene.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(m.Color);
        Raylib.DrawMeshInstanced(meshes.Get(batch.Mesh), scene.Material, batch.Transforms, batch.Count);
        meshDraws++;
        flush.Sent(batch.Count * batch.Mesh.TriangleCount);
    }

    void SetLighting(in SceneLight light, Vector3 eye, float time)
    {
        scene.SetLight(light, eye, time);
        foreach (var pass in rigPasses) pass.SetLight(light, eye, time);
    }

    /// <summary>The sky: the camera's sky colour at the top of the screen down to its clear colour at the horizon.</summary>
    void DrawSky(Camera camera, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var horizon = RaylibConvert.ToRaylib(camera.ClearColor);
        Raylib.ClearBackground(horizon);
        LastSky = (horizon, horizon, 0);
        if (camera.SkyColor is not { } top) return;
        // Where a point far ahead on the horizon lands on the screen.
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        var far = camera.Transform.Position + flat * camera.FarClipPlane * 0.9f;
        var clip = Vector4.Transform(new Vector4(far, 1f), view * projection);
        float ndcY = clip.W > 0f ? clip.Y / clip.W : -1f;
        float horizonFromTop = Math.Clamp((1f - ndcY) / 2f * height, 1f, height);
        LastSky = (RaylibConvert.ToRaylib(top), horizon, (int)MathF.Ceiling(horizonFromTop));
        Raylib.DrawRectangleGradientV(0, 0, width, LastSky.Height, LastSky.Top, horizon);
    }

    /// <summary>
    /// Gathers this frame's instances by mesh and material, leaving out what lies outside the view, on a screen
    /// <paramref name="height"/> pixels high; the solid rigs are put nearest first.
    /// </summary>
    void Collect(RenderWorld world, Camera camera, Matrix4x4 view, int height, in SceneLight fog)
    {
        foreach (var b in solid) b.Clear();
        foreach (var b in translucent) b.Clear();
        solid.Clear();
        translucent.Clear();
        shadows.Clear();
        poses.Clear();
        var settings = world.Settings;
        float planeY = settings?.ShadowPlaneHeight ?? 0f;
        float strength = settings?.ShadowStrength ?? 0.35f;
        float fade = MathF.Max(0.01f, settings?.ShadowFadeHeight ?? 4f);
        var frustum = new Frustum(camera, view, camera.Aspect);
        var eye = camera.Transform.Position;
        // Characters wholly past the end of the fog would be drawn in the fog's colour over a background of the same
        // colour (the fogged ground, or the camera's clear colour where the fog takes it): they are left out. Only
        // below the eye, where no sky gradient lies behind them.
        float fogOut = fog.FogColor == RaylibConvert.ToVector(camera.ClearColor).AsVector3() ? fog.FogRange.Y : float.MaxValue;
        // Pixels on the screen of one unit at one unit from the eye.
        float pixelScale = height / (2f * MathF.Tan(camera.FieldOfView * Platform.Scenes.Rotations.Deg2Rad / 2f));

        // By index: enumerating the list through its interface would allocate an enumerator every frame.
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var material = renderer.SharedMaterial;
            if (material == null) continue;
            switch (renderer)
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                {
                    var matrix = Affine(mr.Transform);
                    var center = Vector3.Transform(mesh.BoundingCenter, matrix);
                    if (!frustum.Sees(center, mesh.BoundingRadius * MaxScale(matrix))) break;
                    Add(mesh, material, matrix, Vector3.Distance(center, eye));
                    break;
                }
                case SkinnedMeshRenderer smr:
                {
                    // One test for the whole character rather than one per part.
                    var t = smr.Transform;
                    var s = t.LossyScale;
                    float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                    var center = t.TransformPoint(smr.BoundsCenter);
                    float radius = smr.BoundsRadius * scale;
                    if (!frustum.Sees(center, radius)) break;
                    float distance = Vector3.Distance(center, eye);
                    if (distance - radius > fogOut && center.Y + radius < eye.Y) break;
                    if (smr.Layout is { PartsHaveMaterials: false } layout)
                    {
                        float pixels = 2f * radius * pixelScale / MathF.Max(distance, 1e-3f);
                        AddRig(smr, LayoutFor(layout, material, pixels), material, distance);
                    }
                    else
                    {
                        // Parts of several materials are drawn one by one, each with its own.
                        foreach (var part in smr.Parts)
                            Add(part.Mesh, part.Material ?? material, part.Offset * Affine(part.Bone), distance);
                    }
                    break;
                }
            }
            if (renderer.CastsBlobShadow) AddShadow(renderer, planeY, strength, fade, frustum, eye, fog.FogRange);
        }
        foreach (var batch in solid)
            if (batch.Rig != null) batch.SortNearToFar();
    }

    /// <summary>
    /// The layout a rig <paramref name="pixels"/> high on the screen is drawn with: a distant one when it is small and
    /// its look is one that per-vertex light keeps (no stripes, which need their pixels, and not water), the farther
    /// the smaller (see <see cref="DistantPixels"/>); otherwise its own.
    /// </summary>
    internal static RigLayout LayoutFor(RigLayout layout, GameMaterial material, float pixels)
    {
        if (layout.Distant == null || pixels >= DistantPixels || !IsPlainLook(material)) return layout;
        var chosen = layout.Distant;
        for (float below = DistantPixels / 2f; chosen.Distant != null && pixels < below; below /= 2f) chosen = chosen.Distant;
        return chosen;
    }

    /// <summary>
    /// Whether a rig of <paramref name="material"/> is drawn with the shaders that carry no stripes and no water
    /// (<see cref="Shaders.RigPlainVertex"/> near, <see cref="Shaders.RigDistantVertex"/> small on the screen).
    /// </summary>
    internal static bool IsPlainLook(GameMaterial material) => material.StripeColor is null && material.Style != MaterialStyle.Water;

    /// <summary>
    /// Whether a rig of <paramref name="layout"/> and <paramref name="material"/> is drawn with the full scene look, which
    /// lays stripes over its parts from their origins: a near layout of a look that is not plain.
    /// </summary>
    internal static bool LaysStripes(RigLayout layout, GameMaterial material) => !layout.IsDistant && !IsPlainLook(material);

    /// <summary>The local-to-world matrix of a transform, built straight from its world pose.</summary>
    internal static Matrix4x4 Affine(Platform.Scenes.Transform t) => Affine(t.Position, t.Rotation, t.LossyScale);

    /// <summary>The local-to-world matrix of a world pose.</summary>
    internal static Matrix4x4 Affine(Vector3 p, Quaternion rotation, Vector3 s)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>
    /// Lets go of the batches not drawn for <see cref="UnusedFrames"/> frames, and of their rigs' streamed meshes: a
    /// scene whose rigs are built of other parts or materials (a test scene, a show scene of another size) brings
    /// layouts and looks of its own, and a long session would otherwise keep every such scene's buffers.
    /// </summary>
    void ForgetUnusedBatches()
    {
        // A dictionary may lose entries while it is enumerated.
        foreach (var (key, batch) in batchByKey)
            if (frame - batch.LastFrame > UnusedFrames) batchByKey.Remove(key);
        foreach (var (key, batch) in rigBatchByKey)
        {
            if (frame - batch.LastFrame <= UnusedFrames) continue;
            posedRigs.Forget(batch);
            rigBatchByKey.Remove(key);
        }
    }

    void Add(GameMesh mesh, GameMaterial material, in Matrix4x4 world, float distance)
    {
        var key = (mesh, material);
        if (!batchByKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(mesh, material);
            batchByKey[key] = batch;
        }
        if (batch.Count == 0)
        {
            (material.IsTranslucent ? translucent : solid).Add(batch);
            batch.Distance = float.MaxValue;
            batch.LastFrame = frame;
        }
        if (distance < batch.Distance) batch.Distance = distance;
        batch.Add(RaylibConvert.ToRaylib(world));
    }

    /// <summary>A whole character as one instance: its parts' poses go to the frame's poses, its colour with the instance.</summary>
    void AddRig(SkinnedMeshRenderer smr, RigLayout layout, GameMaterial material, float distance)
    {
        var key = (layout, RigLook.Of(material));
        if (!rigBatchByKey.TryGetValue(key, out var batch))
        {
            // A copy: the batch keeps the look it was made for, whatever later happens to the material.
            batch = new DrawBatch(layout.Mesh, new GameMaterial(material), layout);
            rigBatchByKey[key] = batch;
        }
        if (batch.Count == 0)
        {
            (material.IsTranslucent ? translucent : solid).Add(batch);
            batch.Distance = float.MaxValue;
            batch.LastFrame = frame;
        }
        if (distance < batch.Distance) batch.Distance = distance;
        // The parts' matrices are worked out where the rigs are posed, on the posing threads.
        int first = poses.Add(smr.Parts);
        // Quantised like a material's colour, so a rig looks exactly as its parts drawn one by one would.
        batch.Add(PosedRigs.InstanceData(first, RaylibConvert.ToRaylib(material.Color)), distance);
    }

    /// <summary>
    /// The blob shadow of <paramref name="renderer"/>, unless it lies outside the view. The fog at its middle
    /// (<paramref name="fogRange"/> from the <paramref name="eye"/>) takes its opacity as it takes the ground's colour,
    /// so that a shadow fades into the distance with the ground it darkens, and none is left where the fog is whole.
    /// </summary>
    void AddShadow(Renderer renderer, float planeY, float strength, float fade, in Frustum frustum, Vector3 eye, Vector2 fogRange)
    {
        var t = renderer.Transform;
        var p = t.Position;
        float above = p.Y - planeY;
        if (above < -0.25f || above > fade) return;
        var s = t.LossyScale;
        float radius = renderer.BlobShadowRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * (1f + 0.25f * MathF.Max(0f, above));
        var at = new Vector3(p.X, planeY + 0.015f, p.Z);
        if (!frustum.Sees(at, radius)) return;
        float fog = Math.Clamp((Vector3.Distance(at, eye) - fogRange.X) / MathF.Max(fogRange.Y - fogRange.X, 0.001f), 0f, 1f);
        float opacity = strength * (1f - Math.Clamp(above, 0f, fade) / fade) * (1f - fog);
        if (opacity <= 0f) return;
        shadows.Add(at, radius * 2f, opacity);
    }

    /// <summary>Debug lines and wire spheres; Raylib's immediate shapes go through the same matrices as the meshes.</summary>
    static void DrawDebug(DebugDraw debug)
    {
        foreach (var line in debug.Lines) Raylib.DrawLine3D(line.From, line.To, ToRaylib(line.Color));
        foreach (var sphere in debug.Spheres) Raylib.DrawSphereWires(sphere.Center, sphere.Radius, 8, 12, ToRaylib(sphere.Color));
    }

    static Raylib_cs.Color ToRaylib(Vector4 c) => RaylibConvert.ToRaylib(new GameColor(c.X, c.Y, c.Z, c.W));

    public void Dispose()
    {
        meshes.Dispose();
        particles.Dispose();
        scene.Dispose();
        foreach (var pass in rigPasses) pass.Dispose();
        shadows.Dispose();
        posedRigs.Dispose();
    }

    /// <summary>What rigs must share to be drawn in one call: everything of their material but the colour.</summary>
    readonly record struct RigLook(MaterialStyle Style, bool Translucent, GameColor? Stripe, float StripeWidth)
    {
        public static RigLook Of(GameMaterial m) => new(m.Style, m.IsTranslucent, m.StripeColor, m.StripeColor is null ? 0f : m.StripeWidth);
    }

    /// <summary>
    /// One lit way of drawing instances: its shader, a material that carries it, and where the shader takes the light,
    /// the material's shading and stripes, and the time. A shader without one of them ignores what is set there.
    /// </summary>
    sealed class LitPass : IDisposable
    {
        readonly Shader shader;
        readonly LightUniforms light;
        readonly int style, stripeColor, stripeWidth, time;

        /// <summary>The material drawn with.</summary>
        public RayMaterial Material;

        /// <summary>A pass of the shaders <paramref name="vertex"/> and <paramref name="fragment"/>; <paramref name="instanced"/>: it draws instances of a mesh, rather than posed rigs.</summary>
        public LitPass(string vertex, string fragment, bool instanced)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException(Shaders.NotCompiled);
            // Instanced drawing reads the instance matrix from the attribute Raylib knows as the model matrix.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            light = LightUniforms.Find(shader);
            style = Raylib.GetShaderLocation(shader, "style");
            stripeColor = Raylib.GetShaderLocation(shader, "stripeColor");
            stripeWidth = Raylib.GetShaderLocation(shader, "stripeWidth");
            time = Raylib.GetShaderLocation(shader, "time");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        /// <summary>The frame's light, the eye and the time.</summary>
        public void SetLight(in SceneLight frameLight, Vector3 eye, float seconds)
        {
            light.Apply(shader, frameLight, eye);
            Raylib.SetShaderValue(shader, time, seconds, ShaderUniformDataType.Float);
        }

        /// <summary>The shading and stripes of <paramref name="m"/>.</summary>
        public void SetLook(GameMaterial m)
        {
            Raylib.SetShaderValue(shader, style, (int)m.Style, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, stripeWidth, m.StripeColor is null ? 0f : MathF.Max(0.01f, m.StripeWidth), ShaderUniformDataType.Float);
            if (m.StripeColor is { } stripe) Raylib.SetShaderValue(shader, stripeColor, RaylibConvert.ToVector(stripe), ShaderUniformDataType.Vec4);
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }

    /// <summary>The camera's view volume, for leaving out what it cannot see.</summary>
    readonly struct Frustum
    {
        readonly Matrix4x4 view;
        readonly float tanX, tanY, secX, secY, near, far;

        public Frustum(Camera camera, Matrix4x4 view, float aspect)
        {
            this.view = view;
            tanY = MathF.Tan(camera.FieldOfView * Platform.Scenes.Rotations.Deg2Rad / 2f);
            tanX = tanY * aspect;
            secX = MathF.Sqrt(1f + tanX * tanX);
            secY = MathF.Sqrt(1f + tanY * tanY);
            near = camera.NearClipPlane;
            far = camera.FarClipPlane;
        }

        public bool Sees(Vector3 center, float radius)
        {
            var p = Vector3.Transform(center, view);
            if (p.Z + radius < near || p.Z - radius > far) return false;
            // A margin of 10 % keeps a shaken picture from showing gaps at the edges.
            float r = radius * 1.1f + 0.05f * MathF.Max(p.Z, 0f);
            if (-p.X + tanX * p.Z < -r * secX || p.X + tanX * p.Z < -r * secX) return false;
            if (-p.Y + tanY * p.Z < -r * secY || p.Y + tanY * p.Z < -r * secY) return false;
            return true;
        }
    }
}
