using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// The light way to zone levels, without palettes: on start every object tagged "Ground" that has a renderer gets the
/// zone's ground material from <see cref="materials"/>. Zone 0 (and every zone whose index comes round to 0) keeps the
/// ground the scene gave it, so <c>materials[0]</c> is never applied.
/// </summary>
public sealed class SimpleZoningManager : Component
{
    /// <summary>The tag of the objects whose material changes.</summary>
    public const string GroundTag = "Ground";

    /// <summary>The ground material per zone.</summary>
    public Material[] materials = [];

    /// <summary>Switches the zoning on.</summary>
    public bool isZoning = true;

    /// <summary>Consecutive levels a zone spans; at least 1.</summary>
    [ValueRange(1, double.PositiveInfinity)]
    public int levelsPerMaterial = 3;

    protected override void OnStart()
    {
        var levels = LevelManager.Instance;
        if (!isZoning || !IsLive(levels) || levels!.Engine != Engine) return;
        if (levelsPerMaterial < 1) throw new InvalidOperationException($"SimpleZoningManager on '{SceneObject.Name}': levelsPerMaterial must be at least 1 (it is {levelsPerMaterial})");
        if (materials.Length == 0) throw new InvalidOperationException($"SimpleZoningManager on '{SceneObject.Name}' zones the ground but has no materials");
        int index = levels.currentLevel / levelsPerMaterial % materials.Length;
        // Index 0, and the negative index of a level number below 0, leave the scene's ground as it is.
        if (index < 1) return;
        foreach (var ground in Engine.Objects.FindAllWithTag(GroundTag))
        {
            var renderer = ground.GetComponent<Renderer>();
            if (renderer != null) renderer.SharedMaterial = materials[index];
        }
    }
}
