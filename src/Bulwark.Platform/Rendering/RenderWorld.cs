using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled cameras, renderers, lights and render settings of the running scene, in the order
/// they were enabled. Components register themselves on enable and leave on disable; the backend reads this every frame.
/// </summary>
public sealed class RenderWorld : IEngineModule
{
    readonly List<Renderer> renderers = [];
    readonly List<Camera> cameras = [];
    readonly List<DirectionalLight> lights = [];
    readonly List<RenderSettings> settings = [];

    /// <summary>The engine's render world, made on first use.</summary>
    public static RenderWorld Of(Engine engine) => engine.GetModule<RenderWorld>() ?? engine.AddModule(new RenderWorld());

    /// <summary>The enabled renderers of active objects.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Primitive meshes and rig parts shared by the renderers that name them.</summary>
    internal SharedMeshes Meshes { get; } = new();

    /// <summary>The enabled cameras of active objects.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled directional lights of active objects.</summary>
    public IReadOnlyList<DirectionalLight> Lights => lights;

    /// <summary>
    /// The camera the scene is drawn through: the enabled camera tagged "MainCamera" with the lowest depth (the first
    /// enabled of those on a tie), else the first enabled camera; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.SceneObject.CompareTag(Camera.MainCameraTag) && (best == null || c.Depth < best.Depth)) best = c;
            return best ?? (cameras.Count > 0 ? cameras[0] : null);
        }
    }

    /// <summary>The light of the scene: the first enabled directional light, or null.</summary>
    public DirectionalLight? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>The scene's ambient light and fog: the first enabled render settings, or null for the defaults.</summary>
    public RenderSettings? Settings => settings.Count > 0 ? settings[0] : null;

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        // Swap with the last entry: a crowd of a thousand leaves in linear time.
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(DirectionalLight l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(DirectionalLight l) => lights.Remove(l);

    internal void Add(RenderSettings s)
    {
        if (!settings.Contains(s)) settings.Add(s);
    }

    internal void Remove(RenderSettings s) => settings.Remove(s);
}
