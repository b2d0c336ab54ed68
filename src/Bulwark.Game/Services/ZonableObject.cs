using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Dresses its object in the zone's look: on start its mesh renderer takes the material of one slot of the zoning
/// manager's palette. Without a zoning manager the object keeps its own material; while the manager is not ready the
/// attempt repeats every 0.1 s.
/// </summary>
public sealed class ZonableObject : Component
{
    /// <summary>Seconds between attempts while the zoning manager is not ready.</summary>
    public const float RetryDelay = 0.1f;

    /// <summary>The palette slot whose material the renderer takes.</summary>
    public Materials material = Materials.GROUND;

    protected override void OnStart() => ApplyMaterial();

    /// <summary>Gives the renderer the palette's material, or tries again shortly while the manager is not ready.</summary>
    /// <exception cref="InvalidOperationException">The object has no mesh renderer.</exception>
    public void ApplyMaterial()
    {
        var manager = ZoningManager.Live(Engine);
        if (manager == null) return;
        if (!manager.isReady)
        {
            Invoke(nameof(ApplyMaterial), RetryDelay);
            return;
        }
        var renderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"ZonableObject on '{SceneObject.Name}' needs a mesh renderer on the same object to dress");
        renderer.Material = manager.GetMaterial(material);
    }
}
