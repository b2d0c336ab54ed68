/*
 * Gives the JSON of the content tests something to name: components, asset kinds, and the
 * enumerations and nested objects their fields hold. Files find these types and members by name,
 * and expected messages quote those names, so renaming one or changing its type breaks cases
 * elsewhere.
 */
using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Content;

// Small component and asset types that content files in these tests name.

public enum Gait
{
    Walk,
    Run,
    Crawl,
}

/// <summary>
/// Powers of two, so values combine without overlap: Sight with Smell is 1 + 4 = 5.
/// </summary>
[Flags]
public enum Senses
{
    None = 0,
    Sight = 1,
    Hearing = 2,
    Smell = 4,
}

public sealed class Waypoint
{
    public Vector3 point;
    public float wait;
    public Transform? lookAt;
}

public struct Span
{
    public float min;
    public float max;
}

[AssetType("Swatch")]
public sealed class Swatch
{
    public string label = "";
    public Color[] colors = [];
    public Swatch? fallback;
    public SceneObject? spawn;
}

[AssetType("Tune")]
public sealed class Tune
{
    public float pitch = 1f;
}

/// <summary>Has a field of every kind a file can set.</summary>
public sealed class Walker : Component
{
    public float speed = 1f;
    public int steps;
    public long big;
    public byte small;
    public double precise;
    public bool brave;
    public string label = "walker";
    public Vector2 screen;
    public Vector3 offset;
    public Vector4 weights;
    public Quaternion facing = Quaternion.Identity;
    public Color tint = Color.White;
    public Gait gait;
    public Senses senses;
    public int? optional;
    public List<float> distances = [];
    public int[] counts = [];
    public Span span;
    public List<Waypoint> route = [];
    public SceneObject? target;
    public Transform? follow;
    public Walker? buddy;
    public Walker[] squad = [];
    public List<Transform> points = [];
    public SceneObject? spawn;
    public Walker? spawnWalker;
    public Swatch? swatch;
    /// <summary>
    /// A dictionary is a kind of field that a file is refused, even with an empty {} as its value.
    /// </summary>
    public Dictionary<string, int> notSettable = [];
    public readonly int fixedValue = 3;

    public float Stride { get; set; } = 0.5f;

    /// <summary>
    /// Has no setter, so a file that names it must be told it is read-only.
    /// </summary>
    public int Computed => steps * 2;
}

/// <summary>Notes what its members held when its on create ran.</summary>
public sealed class Probe : Component
{
    public SceneObject? target;
    public float value;

    public string SeenAtCreate { get; private set; } = "";

    /// <summary>
    /// Takes its text once, so a member set after OnCreate does not show in it. With nothing set it
    /// reads "target=- value=0".
    /// </summary>
    protected internal override void OnCreate() => SeenAtCreate = $"target={target?.Name ?? "-"} value={value}";
}

public sealed class Health : Component
{
    public int hitPoints = 10;
    public SceneObject? deathEffect;
}

/// <summary>A property that refuses some values, as an engine component may.</summary>
public sealed class Picky : Component
{
    float size = 1f;

    public float Size
    {
        get => size;
        // The throw comes before the assignment, so a refused value leaves the old size in place.
        // Its text reaches the problem message after "refused the value:".
        set => size = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a size cannot be negative");
    }
}

/// <summary>
/// Abstract, so a file may name Ball or Cube but not Shape itself.
/// </summary>
public abstract class Shape : Component
{
    public float radius = 1f;
}

public sealed class Ball : Shape
{
}

public sealed class Cube : Shape
{
}

/// <summary>Numbers with a range, as a pool size and a time step have.</summary>
public sealed class Pool : Component
{
    [ValueRange(1, 1000)]
    public int poolSize = 3;

    /// <summary>
    /// AboveMin leaves 0 itself out of the range, while 60 stays in it.
    /// </summary>
    [ValueRange(0, 60, AboveMin = true)]
    public float step = 0.02f;
}
