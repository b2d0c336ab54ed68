using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Services;

/// <summary>The material slots of a palette; the value is the index into <see cref="Palette.materials"/>.</summary>
public enum Materials
{
    /// <summary>The track the character runs on.</summary>
    GROUND = 0,
}

/// <summary>The colour slots of a palette, addressed by number (<c>(Colors)1</c>) until they are named.</summary>
public enum Colors
{
}

/// <summary>The gradient slots of a palette, addressed by number until they are named.</summary>
public enum Gradients
{
}

/// <summary>
/// The look of one zone of levels: materials, colours and colour gradients by slot. Slot i of each list is the value
/// for enumeration value i. The game's palettes use material slots 0 track, 1 the track's sides, 2 water, and colour
/// slots 0 sky, 1 horizon, 2 fog (see <see cref="ZonableSky"/>). A data asset with no behaviour.
/// </summary>
[AssetType("Palette")]
public sealed class Palette
{
    /// <summary>Materials by slot (<see cref="Materials"/>).</summary>
    public List<Material> materials = [];

    /// <summary>Colours by slot (<see cref="Colors"/>).</summary>
    public List<Color> colors = [];

    /// <summary>Colour gradients by slot (<see cref="Gradients"/>).</summary>
    public List<Gradient> gradients = [];
}
