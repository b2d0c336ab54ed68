/*
 * Loads the game's JSON content by reflection, so that tests run on the same values as the game.
 * Asset makes a new object and FillComponent fills an existing one; both end in FillInto, which
 * sets public fields by name and has Value convert each element. Value calls Fill again for nested
 * objects and asset references and calls itself for list items. The "where" text grows along the
 * way, as in "EnemyController.clips[0].length", so an error names the exact place.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;

namespace Bulwark.Platform.Tests.Animation;

/// <summary>
/// Reads the game's shipped content files into plain objects for tests, with the value rules of content files:
/// numbers, booleans, strings, vectors as arrays, colours as "#RRGGBB", enumeration values by name, lists and nested
/// plain objects, every field by its exact name. Unknown fields are errors.
/// </summary>
internal static class ContentFiles
{
    /// <summary>
    /// Found once, when the class is first used; if the search fails, the exception arrives wrapped
    /// in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    static string FindRoot()
    {
        // Climbs from the test's output folder towards the drive root until a folder holds the
        // solution file, so it does not depend on the working directory or on the depth of the
        // output folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads <c>content/assets/NAME.json</c> as an asset of type <typeparamref name="T"/>.</summary>
    public static T Asset<T>(string name) where T : new()
    {
        // The document is disposed on return, so the result must hold only converted values and no
        // JsonElement.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", name + ".json")));
        // T must carry AssetTypeAttribute; its Kind is compared with the file's "type", so loading
        // a file as the wrong class fails before any field is read.
        var kind = typeof(T).GetCustomAttribute<AssetTypeAttribute>()!.Kind;
        Assert.Equal(kind, doc.RootElement.GetProperty("type").GetString());
        return (T)Fill(typeof(T), doc.RootElement.GetProperty("fields"), name);
    }

    /// <summary>Fills <paramref name="component"/> from the fields of the component of its type in <c>content/templates/NAME.json</c>.</summary>
    public static void FillComponent(object component, string template)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "templates", template + ".json")));
        // Matches on the simple class name and stops at the first match; a second component of the
        // same type is not read.
        foreach (var c in doc.RootElement.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == component.GetType().Name)
            {
                FillInto(component, c.GetProperty("fields"), template);
                return;
            }
        throw new InvalidDataException($"{template}: no {component.GetType().Name} component");
    }

    /// <summary>
    /// Needs a parameterless constructor. Fields missing from the JSON keep the values that the
    /// constructor gave them.
    /// </summary>
    static object Fill(Type type, JsonElement fields, string where)
    {
        var obj = Activator.CreateInstance(type)!;
        FillInto(obj, fields, where);
        return obj;
    }

    static void FillInto(object obj, JsonElement fields, string where)
    {
        var type = obj.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                ?? throw new InvalidDataException($"{where}: {type.Name} has no public field '{p.Name}'");
            field.SetValue(obj, Value(field.FieldType, p.Value, $"{where}.{p.Name}"));
        }
    }

    static object? Value(Type type, JsonElement v, string where)
    {
        // Must come before the plain class case, which would look for a field named "asset". Each
        // reference reads its file anew, so two references to one asset give two separate objects.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var asset) && type.GetCustomAttribute<AssetTypeAttribute>() != null)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", asset.GetString() + ".json")));
            return Fill(type, doc.RootElement.GetProperty("fields").Clone(), asset.GetString()!);
        }
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(string)) return v.GetString();
        if (type.IsEnum) return Enum.Parse(type, v.GetString()!, ignoreCase: false);
        if (type == typeof(Vector3)) return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
        if (type == typeof(Vector2)) return new Vector2(v[0].GetSingle(), v[1].GetSingle());
        if (type == typeof(Color)) return Color.FromHex(v.GetString()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(Value(element, item, $"{where}[{i++}]"));
            return list;
        }
        // Comes after string, which is a class too. A JSON null for a class field is not an object
        // and so ends in the exception below.
        if (type.IsClass && v.ValueKind == JsonValueKind.Object) return Fill(type, v, where);
        throw new InvalidDataException($"{where}: cannot read a {type.Name} from {v.ValueKind} {v.GetRawText().ToString(CultureInfo.InvariantCulture)}");
    }
}
