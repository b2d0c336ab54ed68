using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Services;

/// <summary>The material slots of a palette; the value is the index into <see cref="Palette.materials"/>.</summary>
public enum Materials
{
    /// <summary>The track the character runs on.</summary>
    GROUND = 0,

    /// <summary>The track's sides, the skirt under its edge.</summary>
    SIDES = 1,

    /// <summary>The water around and under the track.</summary>
    WATER = 2,
}

/// <summary>The colour slots of a palette; slots past the named ones are addressed by number.</summary>
public enum Colors
{
    /// <summary>The sky overhead.</summary>
    SKY = 0,

    /// <summary>The sky at the horizon, behind the far end of the track.</summary>
    HORIZON = 1,

    /// <summary>The distance fog.</summary>
    FOG = 2,
}

/// <summary>The gradient slots of a palette, addressed by number until they are named.</summary>
public enum Gradients
{
}

/// <summary>
/// The look of one zone of levels: materials, colours and colour gradients by slot. Slot i of each list is the value
/// for enumeration value i. The game's palettes fill the named slots: track, sides and water; sky, horizon and fog. A data asset with no behaviour.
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
