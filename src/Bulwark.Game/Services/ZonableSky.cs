using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Gives the level's sky and fog the zone's colours: on start the main camera's sky and horizon and the render
/// settings' fog take colour slots of the zoning manager's palette. Without a zoning manager the scene's own colours
/// stay; while the manager is not ready the attempt repeats every 0.1 s. Put it on the object with the render settings.
/// </summary>
public sealed class ZonableSky : Component
{
    /// <summary>The colour slot of the sky overhead (the camera's sky colour).</summary>
    public Colors skySlot = Colors.SKY;

    /// <summary>The colour slot of the horizon (the camera's clear colour, below the sky's gradient).</summary>
    public Colors horizonSlot = Colors.HORIZON;

    /// <summary>The colour slot of the distance fog.</summary>
    public Colors fogSlot = Colors.FOG;

    protected override void OnStart() => ApplyColors();

    /// <summary>Colours the sky and the fog from the palette, or tries again shortly while the manager is not ready.</summary>
    public void ApplyColors()
    {
        var manager = ZoningManager.Live(Engine);
        if (manager == null) return;
        if (!manager.isReady)
        {
            Invoke(nameof(ApplyColors), ZonableObject.RetryDelay);
            return;
        }
        var camera = Camera.Main(Engine);
        if (camera != null)
        {
            camera.SkyColor = manager.GetColor(skySlot);
            camera.ClearColor = manager.GetColor(horizonSlot);
        }
        var settings = GetComponent<RenderSettings>() ?? Engine.Objects.FindObjectOfType<RenderSettings>();
        if (settings != null) settings.FogColor = manager.GetColor(fogSlot);
    }
}
