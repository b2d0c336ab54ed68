/*
 * Checks parsed content values against the .NET types of the members they set, so that a mistake
 * is reported with its place before anything is built. Members finds a setter for each JSON name
 * and hands the value to Compile, which picks a branch by type and comes back to itself through
 * Items for lists and through Members for plain objects. Reference and AssetReference test
 * template and asset names against the given collections at once; object paths are only split here
 * and noted in file.PathChecks. Failures are exceptions made by file.Error, and Members runs each
 * field in its own file.Recover call.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// Turns the JSON of a field into a <see cref="ValuePlan"/> for the field's type, or rejects it with the place and what
/// was expected. The rules: numbers, booleans and strings as themselves; vectors as lists of numbers; rotations as Euler
/// degrees; colours as "#RRGGBB" or "#RRGGBBAA"; enumeration values by name (a list of names for flags); lists and arrays
/// as lists; plain data types as objects of their members; references as <c>{"object": PATH}</c>,
/// <c>{"component": PATH, "type": TYPE}</c>, <c>{"template": NAME}</c> or <c>{"asset": NAME}</c>; null clears a reference.
/// </summary>
internal sealed class ValueCompiler(TypeCatalog catalog, IReadOnlyDictionary<string, Type?> assets, IReadOnlySet<string> templates)
{
    public TypeCatalog Catalog => catalog;

    /// <summary>The members a JSON object sets on <paramref name="type"/>, each checked against the member's type.</summary>
    public MemberValue[] Members(JsonNode fields, Type type, FileContext file)
    {
        if (!fields.IsObject) throw file.Error(fields, $"the fields of {Name(type)} are an object of names and values; found {fields.Describe()}");
        var settable = MemberSetter.Of(type);
        var result = new List<MemberValue>(fields.Members.Count);
        foreach (var m in fields.Members)
        {
            // Adding to the result is the last step of the callback, so a field that throws on the
            // way contributes nothing, and the returned array can be shorter than the JSON object.
            file.Recover(() =>
            {
                if (!settable.TryGetValue(m.Name, out var setter))
                {
                    // Tells two mistakes apart: a public instance member that exists but has no
                    // entry among the setters is reported as read-only, while a name the type
                    // lacks is unknown and gets a spelling suggestion.
                    if (type.GetMember(m.Name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Length > 0)
                        throw file.Error(m, $"'{m.Name}' of {Name(type)} cannot be set from a file: it is read-only");
                    throw file.Error(m, $"unknown field '{m.Name}' on {Name(type)}" + TypeCatalog.Suggest(m.Name, settable.Keys));
                }
                var plan = Compile(m.Value, setter.Type, file, $"'{m.Name}' of {Name(type)}");
                // Runs after Compile because it works on the finished plan; the JSON value is
                // passed along too, so a problem can point at its place.
                setter.CheckRange(plan, m.Value, file);
                result.Add(new MemberValue(setter, plan, file.File, m.Value.Line, m.Value.Column));
            });
        }
        return [.. result];
    }

    /// <summary>The plan for <paramref name="node"/> as a value of <paramref name="type"/>; <paramref name="what"/> names it in messages.</summary>
    public ValuePlan Compile(JsonNode node, Type type, FileContext file, string what)
    {
        // Null is settled before the type is unwrapped, while int and int? can still be told
        // apart: null for an int? gives ValuePlan.Null, null for an int is an error. Any other
        // value of an int? is then compiled as a plain int, which is enough because a boxed int?
        // is a boxed int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (node.Kind == JsonKind.Null)
        {
            if (!type.IsValueType || underlying != null) return ValuePlan.Null;
            throw file.Error(node, $"{what} is {Article(type)} and cannot be null");
        }
        if (underlying != null) type = underlying;

        if (type == typeof(bool))
            return node.Kind switch
            {
                JsonKind.True => ValuePlan.Constant(true),
                JsonKind.False => ValuePlan.Constant(false),
                _ => throw Expected(node, type, file, what),
            };
        if (IsNumber(type)) return ValuePlan.Constant(Number(node, type, file, what));
        if (type == typeof(string))
            return node.Kind == JsonKind.String ? ValuePlan.Constant(node.Text) : throw Expected(node, type, file, what);
        if (type.IsEnum) return ValuePlan.Constant(Enumeration(node, type, file, what));
        // The vector types and Quaternion belong to System.Numerics, which IsPlain turns away, so
        // without branches of their own they would end in the error at the bottom.
        if (type == typeof(Vector2)) return ValuePlan.Constant(Pair(node, file, what));
        if (type == typeof(Vector3)) return ValuePlan.Constant(Vector(node, file, what));
        if (type == typeof(Vector4))
        {
            var f = Floats(node, 4, type, file, what);
            return ValuePlan.Constant(new Vector4(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Quaternion)) return ValuePlan.Constant(Rotation(node, file, what));
        if (type == typeof(Color))
        {
            if (node.Kind == JsonKind.String && Color.TryParseHex(node.Text, out var color)) return ValuePlan.Constant(color);
            throw Expected(node, type, file, what);
        }
        // Types that hold scene objects or components are settled before the asset and plain-data
        // tests, so their JSON is read as a reference and not as an object of members.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return Reference(node, type, file, what);
        // Has to come before the IsPlain test. AudioClip, for example, is an asset class with a
        // public parameterless constructor and would pass as plain data too; this order makes such
        // a field take a reference to a shared asset instead of an inline object.
        if (catalog.HoldsAssets(type)) return AssetReference(node, type, file, what);
        // Only one-dimensional arrays are taken; an int[,] matches no later branch either and ends
        // in the error at the bottom.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            // An array plan keeps the element type, because Build calls Array.CreateInstance with
            // it, whereas the list plan below keeps the whole List type for
            // Activator.CreateInstance.
            return ValuePlan.Array(element, Items(node, element, type, file, what));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ValuePlan.List(type, Items(node, type.GetGenericArguments()[0], type, file, what));
        if (IsPlain(type))
        {
            if (!node.IsObject) throw Expected(node, type, file, what);
            // Goes back through Members, so nested objects get the same name, type and range
            // checks as the outer one, to any depth.
            return ValuePlan.Plain(type, Members(node, type, file));
        }
        throw file.Error(node, $"{what} is {Article(type)}, which a content file cannot set");
    }

    /// <summary>A pair of numbers [x, y].</summary>
    public Vector2 Pair(JsonNode node, FileContext file, string what)
    {
        var f = Floats(node, 2, typeof(Vector2), file, what);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>A position or scale: [x, y, z].</summary>
    public Vector3 Vector(JsonNode node, FileContext file, string what)
    {
        var f = Floats(node, 3, typeof(Vector3), file, what);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A rotation written as Euler degrees [x, y, z] (applied z, then x, then y).</summary>
    public Quaternion Rotation(JsonNode node, FileContext file, string what)
        => Rotations.Euler(Vector(node, file, what));

    /// <summary>A number of the given type, or a problem.</summary>
    public object Number(JsonNode node, Type type, FileContext file, string what)
    {
        if (node.Kind != JsonKind.Number) throw Expected(node, type, file, what);
        var text = node.Text;
        if (type == typeof(float) || type == typeof(double))
        {
            // Parsing a number too large for a double gives infinity, not an exception, so the
            // finite checks below are what reject it. A float is narrowed first and tested
            // afterwards: 1e39 is a fine double but becomes infinity as a float.
            double d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (type == typeof(float))
            {
                float f = (float)d;
                if (!float.IsFinite(f)) throw file.Error(node, $"{what} is a float; {text} is out of its range");
                return f;
            }
            if (!double.IsFinite(d)) throw file.Error(node, $"{what} is a double; {text} is out of its range");
            return d;
        }
        // Goes through decimal because it holds every long and ulong exactly, which a double does
        // not. Its own limit is near 7.9e28, so 1e30 already fails here and is reported as out of
        // range.
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw file.Error(node, $"{what} is {Article(type)}; {text} is out of its range");
        if (type == typeof(decimal)) return value;
        // Tests the value and not its spelling: 1e3 and 5.0 count as whole, 2.5 does not. Without
        // this test the conversion below would round a fraction silently.
        if (decimal.Truncate(value) != value) throw file.Error(node, $"{what} is {Article(type)} and takes a whole number; found {text}");
        var (min, max) = Range(type);
        // Must precede the conversion, which throws an OverflowException without a file position.
        // For a byte, 300 is above 255 and is rejected here.
        if (value < min || value > max) throw file.Error(node, $"{what} is {Article(type)}, from {min} to {max}; {text} is out of range");
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The last arm serves ulong without testing for it, so an integer type added to IsNumber needs
    /// an arm of its own here or it is checked against the bounds of ulong.
    /// </summary>
    static (decimal Min, decimal Max) Range(Type t) =>
        t == typeof(int) ? (int.MinValue, int.MaxValue)
        : t == typeof(long) ? (long.MinValue, long.MaxValue)
        : t == typeof(short) ? (short.MinValue, short.MaxValue)
        : t == typeof(byte) ? (byte.MinValue, byte.MaxValue)
        : t == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
        : t == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
        : t == typeof(uint) ? (uint.MinValue, uint.MaxValue)
        : (ulong.MinValue, ulong.MaxValue);

    /// <summary>
    /// Decides which types Compile sends to Number, and lets Expectation ask for a whole number
    /// once the fractional types are ruled out. Types left out, such as char, fall through to
    /// Compile's final error.
    /// </summary>
    static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Demands exactly count numbers, so callers can index the result freely. The type serves only
    /// the messages, which then describe the whole value, such as a list of 3 numbers.
    /// </summary>
    float[] Floats(JsonNode node, int count, Type type, FileContext file, string what)
    {
        if (node.Kind != JsonKind.Array || node.Items.Count != count) throw Expected(node, type, file, what);
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Tested here although Number does it as well, so that [1, "a", 3] is reported against
            // the whole list and its expected form; Number's own message would ask for a single
            // number.
            if (node.Items[i].Kind != JsonKind.Number) throw Expected(node, type, file, what);
            result[i] = (float)Number(node.Items[i], typeof(float), file, what);
        }
        return result;
    }

    /// <summary>
    /// Returns a boxed value of the enumeration type itself, not of its underlying integer. Calls
    /// itself once per item for a list of flags.
    /// </summary>
    object Enumeration(JsonNode node, Type type, FileContext file, string what)
    {
        var names = Enum.GetNames(type);
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        if (node.Kind == JsonKind.String)
        {
            // The exact, case-sensitive name test guards Enum.Parse, which would also accept
            // digits and comma-separated names in one string.
            if (Array.IndexOf(names, node.Text) >= 0) return Enum.Parse(type, node.Text);
            throw file.Error(node, $"{what} is the enumeration {type.Name}: \"{node.Text}\" is none of its values ({string.Join(", ", names)})"
                + TypeCatalog.Suggest(node.Text, names));
        }
        if (flags && node.Kind == JsonKind.Array)
        {
            // The names are combined bit by bit: flags worth 1 and 4 give 5, a repeated name
            // changes nothing, and an empty list gives the value 0.
            ulong bits = 0;
            foreach (var item in node.Items)
            {
                // Keeps lists one level deep; without it a nested list would be accepted by the
                // recursive call.
                if (item.Kind != JsonKind.String) throw Expected(item, type, file, what);
                bits |= Convert.ToUInt64(Enumeration(item, type, file, what), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        throw Expected(node, type, file, what);
    }

    /// <summary>
    /// The element type checks each item, while the type of the whole list is used only when the
    /// node is not a list at all. An empty list gives an empty array of plans.
    /// </summary>
    ValuePlan[] Items(JsonNode node, Type element, Type type, FileContext file, string what)
    {
        if (node.Kind != JsonKind.Array) throw Expected(node, type, file, what);
        var items = new ValuePlan[node.Items.Count];
        // Positions in messages count from 1, and nesting reads outwards, as in "item 2 of item 1
        // of 'Rows' of Mover".
        for (int i = 0; i < items.Length; i++) items[i] = Compile(node.Items[i], element, file, $"item {i + 1} of {what}");
        return items;
    }

    ValuePlan Reference(JsonNode node, Type type, FileContext file, string what)
    {
        if (!node.IsObject || node.Members.Count == 0) throw Expected(node, type, file, what);
        // The first key alone picks the form of the reference, so "component" has to be written
        // before "type".
        var first = node.Members[0];
        switch (first.Name)
        {
            case "object":
            {
                Only(node, file, "object");
                var (path, segments) = Path(first.Value, file);
                // Whether the path leads anywhere is not decided here. The check records the
                // component type the object must have, or null when the field holds no component;
                // Build throws if that component is missing.
                file.PathChecks.Add(new PathCheck(path, segments, typeof(Component).IsAssignableFrom(type) ? type : null, first.Value));
                return ValuePlan.Path(path, segments, type);
            }
            case "component":
            {
                Only(node, file, "component", "type");
                var typeNode = node.Get("type") ?? throw file.Error(node, "a component reference names its type: {\"component\": \"Path\", \"type\": \"TypeName\"}");
                if (typeNode.Kind != JsonKind.String) throw file.Error(typeNode, $"the type of a component reference is a type name; found {typeNode.Describe()}");
                // Uses ComponentType and not AddableComponent, since a reference only finds an
                // existing component: an abstract type is allowed.
                var component = catalog.ComponentType(typeNode.Text, out var problem) ?? throw file.Error(typeNode, problem!);
                if (!typeof(Component).IsAssignableFrom(type))
                    throw file.Error(node, $"{what} holds {Article(type)}; write {{\"object\": \"Path\"}} to refer to an object");
                if (!type.IsAssignableFrom(component))
                    throw file.Error(typeNode, $"{what} holds {Article(type)}; a {component.Name} cannot go there");
                var (path, segments) = Path(first.Value, file);
                // Both the check and the plan carry the named type, not the field's wider one, so
                // Build picks a component of that type instead of the first one the field could
                // hold.
                file.PathChecks.Add(new PathCheck(path, segments, component, first.Value));
                return ValuePlan.Path(path, segments, component);
            }
            case "template":
            {
                Only(node, file, "template");
                if (first.Value.Kind != JsonKind.String) throw file.Error(first.Value, $"a template is referred to by its name; found {first.Value.Describe()}");
                var name = first.Value.Text;
                if (!templates.Contains(name)) throw file.Error(first.Value, $"the reference leads nowhere: there is no template '{name}'" + TypeCatalog.Suggest(name, templates));
                // That the template exists is known at this point; that it has a component fitting
                // the field is left as a noted check.
                if (typeof(Component).IsAssignableFrom(type)) file.TemplateChecks.Add(new TemplateCheck(name, type, first.Value));
                return ValuePlan.Template(name, type);
            }
            // An asset key gets its own message, because the form is valid elsewhere and only the
            // field is wrong.
            case "asset":
                throw file.Error(first, $"{what} holds {Article(type)}, not an asset");
            default:
                throw Expected(node, type, file, what);
        }
    }

    /// <summary>A path of object names separated by '/'.</summary>
    static (string Path, string[] Segments) Path(JsonNode node, FileContext file)
    {
        if (node.Kind != JsonKind.String) throw file.Error(node, $"a path is a string of object names separated by '/'; found {node.Describe()}");
        if (file.Kind == FileKind.Asset)
            throw file.Error(node, "an asset cannot refer to the objects of a scene; refer to a template with {\"template\": \"Name\"}");
        // Splitting "A//B" gives an empty middle segment, and a leading or trailing '/' gives an
        // empty end one; the test below rejects them all.
        var segments = node.Text.Split('/');
        if (Array.Exists(segments, s => s.Length == 0))
            throw file.Error(node, $"\"{node.Text}\" is not a path: write object names separated by single '/'");
        return (node.Text, segments);
    }

    ValuePlan AssetReference(JsonNode node, Type type, FileContext file, string what)
    {
        if (!node.IsObject || node.Members.Count == 0 || node.Members[0].Name != "asset") throw Expected(node, type, file, what);
        Only(node, file, "asset");
        var value = node.Members[0].Value;
        if (value.Kind != JsonKind.String) throw file.Error(value, $"an asset is referred to by its name; found {value.Describe()}");
        if (!assets.TryGetValue(value.Text, out var assetType))
            throw file.Error(value, $"the reference leads nowhere: there is no asset '{value.Text}'" + TypeCatalog.Suggest(value.Text, assets.Keys));
        // An asset whose own file is broken is reported there; this file is not blamed for it.
        if (assetType != null && !type.IsAssignableFrom(assetType))
            throw file.Error(value, $"{what} holds {Article(type)}; asset '{value.Text}' is {Article(assetType)}");
        // The plan keeps only the name, and Build hands over the asset without comparing types, so
        // the assignability test above is the one that protects the field.
        return ValuePlan.Asset(value.Text);
    }

    /// <summary>
    /// Rejects surplus keys only. A missing key goes unnoticed here, so callers test for required
    /// ones themselves, as Reference does for "type".
    /// </summary>
    static void Only(JsonNode node, FileContext file, params string[] keys)
    {
        foreach (var m in node.Members)
            if (Array.IndexOf(keys, m.Name) < 0)
                throw file.Error(m, $"unexpected key \"{m.Name}\" in a reference (it takes {string.Join(" and ", keys.Select(k => $"\"{k}\""))})");
    }

    internal static bool IsPlain(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // The runtime's own types (dictionaries, queues, random sources, …) are not designer data.
        if (type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return false;
        // A struct passes without a constructor test, because reflection finds no parameterless
        // constructor on one that declares none, yet Activator.CreateInstance can still make it.
        return type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write the throw themselves and
    /// it can stand in expressions, such as an arm of a switch.
    /// </summary>
    ContentException Expected(JsonNode node, Type type, FileContext file, string what)
        => file.Error(node, $"{what} expects {Expectation(type)}; found {node.Describe()}");

    /// <summary>
    /// Follows the order of the tests in Compile; a type given a new branch there needs its wording
    /// at the matching place here, or the message describes a different form.
    /// </summary>
    string Expectation(Type type)
    {
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (IsNumber(type)) return "a whole number";
        if (type == typeof(string)) return "a string";
        if (type.IsEnum)
            return $"one of the names {string.Join(", ", Enum.GetNames(type))}" + (type.IsDefined(typeof(FlagsAttribute), false) ? ", or a list of them" : "");
        if (type == typeof(Vector2)) return "a list of 2 numbers [x, y]";
        if (type == typeof(Vector3)) return "a list of 3 numbers [x, y, z]";
        if (type == typeof(Vector4)) return "a list of 4 numbers [x, y, z, w]";
        if (type == typeof(Quaternion)) return "a rotation in Euler degrees [x, y, z]";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type == typeof(SceneObject) || type == typeof(Transform))
            return "a reference {\"object\": \"Path/To/Object\"} or {\"template\": \"Name\"}";
        if (typeof(Component).IsAssignableFrom(type))
            return $"a reference {{\"object\": \"Path\"}}, {{\"component\": \"Path\", \"type\": \"{type.Name}\"}} or {{\"template\": \"Name\"}}";
        if (catalog.HoldsAssets(type)) return "an asset reference {\"asset\": \"Name\"}";
        if (type.IsArray || type.IsGenericType) return "a list";
        return $"an object of the fields of {Name(type)}";
    }

    /// <summary>A type's name as a file's author knows it: float, int, List&lt;Color&gt;, Mover.</summary>
    public static string Name(Type type)
    {
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(int)) return "int";
        if (type == typeof(long)) return "long";
        if (type == typeof(short)) return "short";
        if (type == typeof(byte)) return "byte";
        if (type == typeof(sbyte)) return "sbyte";
        if (type == typeof(ushort)) return "ushort";
        if (type == typeof(uint)) return "uint";
        if (type == typeof(ulong)) return "ulong";
        if (type == typeof(decimal)) return "decimal";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        // Comes before the generic case, since a nullable type is generic too and would otherwise
        // read as Nullable<int> instead of int?.
        if (Nullable.GetUnderlyingType(type) is { } u) return Name(u) + "?";
        if (type.IsArray) return Name(type.GetElementType()!) + "[]";
        if (type.IsGenericType)
        {
            // Reflection names a generic type with its parameter count, as in List`1; the cut
            // leaves List, and the arguments are named by recursion.
            var name = type.Name[..type.Name.IndexOf('`')];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Name))}>";
        }
        return type.Name;
    }

    /// <summary>
    /// Goes by the first letter of the name as Name spells it: "an int", "a float", "a
    /// List&lt;Color&gt;".
    /// </summary>
    static string Article(Type type)
    {
        var name = Name(type);
        return ("aeiouAEIOU".Contains(name[0]) ? "an " : "a ") + name;
    }
}
