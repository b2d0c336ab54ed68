/*
 * Copies a controller's parameters into parallel arrays and maps each name to its position, so one
 * index from IndexOf reaches a parameter's name, type and current value. The constructor throws on
 * an empty entry, a missing name or a duplicate. Each instance has its own Values, so writing
 * there leaves the controller's defaults alone.
 */
namespace Bulwark.Platform.Animation;

/// <summary>The parameters of one animator: names, kinds and current values (bools and triggers as 0 or 1).</summary>
internal sealed class AnimatorParameters
{
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public AnimatorParameters(AnimatorController controller)
    {
        var list = controller.parameters;
        Names = new string[list.Count];
        Types = new AnimatorParameterType[list.Count];
        Values = new float[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i] ?? throw new InvalidOperationException($"animator controller '{controller}': parameter {i} is empty");
            if (string.IsNullOrEmpty(p.name)) throw new InvalidOperationException($"animator controller '{controller}': parameter {i} has no name");
            // Names compare ordinally, so "Run" and "run" are two parameters.
            if (!index.TryAdd(p.name, i)) throw new InvalidOperationException($"animator controller '{controller}' has two parameters named '{p.name}'");
            Names[i] = p.name;
            Types[i] = p.type;
            if (p.type == AnimatorParameterType.Speed) MeasuresSpeed = true;
            // Any type but Bool and Float, Speed included, starts at 0.
            Values[i] = p.type switch
            {
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                AnimatorParameterType.Float => p.defaultFloat,
                _ => 0f,
            };
        }
    }

    public string[] Names { get; }

    public AnimatorParameterType[] Types { get; }

    public float[] Values { get; }

    /// <summary>Whether a parameter is the animator's own speed measurement.</summary>
    public bool MeasuresSpeed { get; }

    /// <summary>
    /// Returns -1 for an unknown name, because 0 is a valid index.
    /// </summary>
    public int IndexOf(string name) => index.GetValueOrDefault(name, -1);
}
