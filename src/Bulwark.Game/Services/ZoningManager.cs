using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Gives each zone of levels its own look. Levels are grouped into zones of <see cref="levelsPerPalette"/> consecutive
/// level numbers; when the level scene is created the manager picks the zone's palette from <see cref="palettes"/>
/// (cycling through them) and serves its materials, colours and gradients by slot.
/// </summary>
/// <remarks>
/// The zone is the level number divided by <see cref="levelsPerPalette"/>, so with 3 levels a zone and four palettes
/// levels 1–2 use palette 0, 3–5 palette 1, 6–8 palette 2, 9–11 palette 3 and 12–14 palette 0 again: the first zone
/// is one level short, since level numbers start at 1. A level played without the boot scene's level manager uses
/// the first palette. The choice is made once, on create, before any component of the scene starts.
/// </remarks>
public sealed class ZoningManager : Component
{
    /// <summary>The scene's manager: the first one created while no live one exists.</summary>
    [ThreadStatic]
    public static ZoningManager? instance;

    /// <summary>The zones' palettes, in zone order.</summary>
    public List<Palette> palettes = [];

    /// <summary>Consecutive levels a zone spans, 0 to 100 (the stage bar has a piece for each); 0 becomes 1 when a level manager is there.</summary>
    [ValueRange(0, 100)]
    public int levelsPerPalette;

    /// <summary>The palette in use, chosen on create (run-time).</summary>
    public Palette? activePalette;

    /// <summary>True once <see cref="activePalette"/> is chosen (run-time); a manager without palettes never is.</summary>
    public bool isReady;

    protected override void OnCreate()
    {
        // A manager left from an earlier scene (or another engine) is not this scene's.
        if (!IsLive(instance) || instance!.Engine != Engine) instance = this;
        if (palettes.Count == 0)
        {
            Engine.Log.Error("NO PALETTES IN ZONING MANAGER");
            return;
        }
        var levels = LevelManager.Instance;
        if (IsLive(levels) && levels!.Engine == Engine)
        {
            if (levelsPerPalette <= 0) levelsPerPalette = 1;
            int zone = levels.currentLevel / levelsPerPalette;
            // A negative zone gives a negative index, which the list refuses as out of range.
            activePalette = palettes[zone % palettes.Count];
        }
        else
        {
            activePalette = palettes[0];
        }
        isReady = true;
    }

    /// <summary>Slot <paramref name="material"/> of the active palette of <see cref="instance"/>: the shared material itself.</summary>
    /// <exception cref="InvalidOperationException">There is no live manager, or it has no active palette.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The palette has no such slot.</exception>
    public Material GetMaterial(Materials material) => Active().materials[(int)material];

    /// <summary>Slot <paramref name="color"/> of the active palette of <see cref="instance"/>.</summary>
    /// <exception cref="InvalidOperationException">There is no live manager, or it has no active palette.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The palette has no such slot.</exception>
    public Color GetColor(Colors color) => Active().colors[(int)color];

    /// <summary>Slot <paramref name="gradient"/> of the active palette of <see cref="instance"/>: the shared gradient itself.</summary>
    /// <exception cref="InvalidOperationException">There is no live manager, or it has no active palette.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The palette has no such slot.</exception>
    public Gradient GetGradient(Gradients gradient) => Active().gradients[(int)gradient];

    /// <summary>The active palette of the scene's manager, whichever manager is asked.</summary>
    internal static Palette Active()
    {
        var manager = instance;
        if (!IsLive(manager)) throw new InvalidOperationException("a palette slot was asked for, but the scene has no zoning manager");
        return manager!.activePalette ?? throw new InvalidOperationException("a palette slot was asked for, but the zoning manager has no active palette (it has no palettes)");
    }

    /// <summary>The scene's live manager, or null.</summary>
    internal static ZoningManager? Live(Engine engine) => IsLive(instance) && instance!.Engine == engine ? instance : null;
}
