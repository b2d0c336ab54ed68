using System.Collections.Concurrent;
using System.Reflection;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// A value a content file may set on a component, an asset or a nested plain object: a public instance field that is
/// not read-only, or a public property with a public setter. Names are exact.
/// </summary>
internal sealed class MemberSetter
{
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MemberSetter>> Cache = new();

    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    MemberSetter(FieldInfo field)
    {
        this.field = field;
        Range = field.GetCustomAttribute<ValueRangeAttribute>();
        Name = field.Name;
        Type = field.FieldType;
        DeclaringType = field.DeclaringType!;
    }

    MemberSetter(PropertyInfo property)
    {
        this.property = property;
        Range = property.GetCustomAttribute<ValueRangeAttribute>();
        Name = property.Name;
        Type = property.PropertyType;
        DeclaringType = property.DeclaringType!;
    }

    public string Name { get; }

    public Type Type { get; }

    public Type DeclaringType { get; }

    /// <summary>The values the member may take from a file, or null for any value of its type.</summary>
    public ValueRangeAttribute? Range { get; }

    /// <summary>Rejects a number outside the member's range.</summary>
    /// <exception cref="ContentException">The value is out of range.</exception>
    public void CheckRange(ValuePlan plan, JsonNode at, FileContext file)
    {
        if (Range == null || plan.ConstantValue is not IConvertible number || plan.ConstantValue is bool or string) return;
        double value = number.ToDouble(System.Globalization.CultureInfo.InvariantCulture);
        if (!Range.Allows(value))
            throw file.Error(at, $"'{Name}' of {DeclaringType.Name} is {Range.Describe()}; {at.Text} would break the level");
    }

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>
    /// The settable members of <paramref name="type"/> by name. For a component, those its own classes declare (the
    /// engine's <see cref="Component"/> members, such as <c>Enabled</c>, are set by the file's own keys instead).
    /// </summary>
    public static IReadOnlyDictionary<string, MemberSetter> Of(Type type) => Cache.GetOrAdd(type, Find);

    static IReadOnlyDictionary<string, MemberSetter> Find(Type type)
    {
        var stop = typeof(Component).IsAssignableFrom(type) ? typeof(Component) : typeof(object);
        var members = new Dictionary<string, MemberSetter>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // Most derived first, so that a member hidden with 'new' is the derived one.
        for (var t = type; t != null && t != stop && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && !f.IsLiteral) members.TryAdd(f.Name, new MemberSetter(f));
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.GetSetMethod(nonPublic: false) != null && p.GetGetMethod(nonPublic: false) != null)
                    members.TryAdd(p.Name, new MemberSetter(p));
        }
        return members;
    }
}
