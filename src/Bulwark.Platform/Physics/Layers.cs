namespace Bulwark.Platform.Physics;

/// <summary>
/// The 32 physics layers of the project: numbers 0–31, each with an optional name. Scene objects carry a layer
/// number; queries take masks, one bit per layer, built from names with <see cref="Mask"/>.
/// </summary>
public sealed class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;

    readonly string[] names = new string[Count];

    /// <summary>A table with only layer 0 named, "Default".</summary>
    public Layers()
    {
        Array.Fill(names, "");
        names[Default] = "Default";
    }

    /// <summary>
    /// The layers the game's scenes name: "Default" 0, "Water" 4, "Player" 8, "Ground" 9 and "Block" 11. Layers 10 and
    /// 12 are used by number only; 0 is also where dead bodies go.
    /// </summary>
    public static Layers CreateDefault()
    {
        var layers = new Layers();
        layers.SetName(4, "Water");
        layers.SetName(8, "Player");
        layers.SetName(9, "Ground");
        layers.SetName(11, "Block");
        return layers;
    }

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none.</summary>
    public string NameOf(int layer)
    {
        Check(layer);
        return names[layer];
    }

    /// <summary>The number of the layer named <paramref name="name"/>, or −1 when no layer has that name.</summary>
    public int NumberOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>Names <paramref name="layer"/>; "" or null removes its name.</summary>
    /// <exception cref="ArgumentException">Another layer already has that name.</exception>
    public void SetName(int layer, string? name)
    {
        Check(layer);
        name ??= "";
        if (name.Length > 0)
        {
            var other = Array.IndexOf(names, name);
            if (other >= 0 && other != layer)
                throw new ArgumentException($"layer {other} is already named '{name}'", nameof(name));
        }
        names[layer] = name;
    }

    /// <summary>The mask with the bits of the named layers set.</summary>
    /// <exception cref="ArgumentException">A name is not the name of any layer (a typo would otherwise give a mask that finds nothing).</exception>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NumberOf(name);
            if (layer < 0) throw new ArgumentException($"there is no physics layer named '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Copies every name from <paramref name="other"/>.</summary>
    public void CopyFrom(Layers other) => Array.Copy(other.names, names, Count);

    internal static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is a number from 0 to 31");
    }
}
