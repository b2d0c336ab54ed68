using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;
using System.Text.Json.Serialization;
using Node = System.Text.Json.Nodes.JsonNode;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// JSON Schemas of the content files, made from the component catalogue: every component type and asset kind a file may
/// name, with the fields a file may set on each and what each takes. An editor given them completes type and field
/// names and marks a wrong kind of value as it is typed; the content check still has the last word (paths, names of
/// templates and assets, ranges across files). The plain values (numbers, booleans, strings, enumerations) are
/// described by System.Text.Json's schema exporter; vectors, colours and references, which the files write in forms
/// of their own, are described here.
/// </summary>
public static class ContentSchema
{
    /// <summary>The folder of the schemas inside a content folder; the content reader passes it by.</summary>
    public const string Folder = "schemas";

    /// <summary>The file every other schema refers to for its definitions.</summary>
    public const string DefinitionsFile = "definitions.schema.json";

    static readonly JsonSerializerOptions ExportOptions = new(JsonSerializerOptions.Default) { Converters = { new JsonStringEnumConverter() } };

    /// <summary>The schema files by name (scene, template, asset, project, scene list and the shared definitions), as indented JSON.</summary>
    public static IReadOnlyDictionary<string, string> Generate(IEnumerable<Assembly> assemblies)
    {
        var catalog = new TypeCatalog(assemblies);
        var builder = new Builder(catalog);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["scene.schema.json"] = Write(File("A scene: its objects, as a tree.", new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("objectEntry") } },
                ["required"] = new JsonArray("objects"),
                ["additionalProperties"] = false,
            })),
            ["template.schema.json"] = Write(File("A template object: its root entry (it takes the file's name).", Ref("objectEntry"))),
            ["asset.schema.json"] = Write(File("A data asset: its kind and its fields.", Ref("assetFile"))),
            ["project.schema.json"] = Write(File("The project: layers, tags and the physics step.", Project())),
            ["scenes.schema.json"] = Write(File("The scene list, in build order; the first is the boot scene.", new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["scenes"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string" }, ["minItems"] = 1 } },
                ["required"] = new JsonArray("scenes"),
                ["additionalProperties"] = false,
            })),
        };
        files[DefinitionsFile] = Write(builder.Definitions());
        return files;
    }

    /// <summary>Writes the schemas of <paramref name="assemblies"/> into <paramref name="directory"/>/<see cref="Folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteTo(string directory, IEnumerable<Assembly> assemblies)
    {
        var folder = Path.Combine(directory, Folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, text) in Generate(assemblies))
        {
            var path = Path.Combine(folder, name);
            System.IO.File.WriteAllText(path, text);
            written.Add(path);
        }
        return written;
    }

    static JsonObject File(string description, Node body)
    {
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["description"] = description + " Made from the game's code: do not edit by hand.",
        };
        foreach (var (key, value) in body.AsObject().ToList())
        {
            body.AsObject().Remove(key);
            schema[key] = value;
        }
        return schema;
    }

    static string Write(Node node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n") + "\n";

    static JsonObject Ref(string definition) => new() { ["$ref"] = $"{DefinitionsFile}#/$defs/{definition}" };

    static JsonObject LocalRef(string definition) => new() { ["$ref"] = $"#/$defs/{definition}" };

    static JsonObject Project() => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["layers"] = new JsonObject { ["type"] = "object", ["additionalProperties"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 } },
            ["tags"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 }, ["uniqueItems"] = true },
            ["fixedStep"] = new JsonObject { ["type"] = "number", ["exclusiveMinimum"] = 0 },
            ["ignoreCollisions"] = new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject { ["type"] = "array", ["items"] = Ref("layer"), ["minItems"] = 2, ["maxItems"] = 2 },
            },
        },
        ["required"] = new JsonArray("layers", "tags", "fixedStep"),
        ["additionalProperties"] = false,
    };

    /// <summary>Builds the shared definitions, one per component type, asset kind and plain data type met.</summary>
    sealed class Builder(TypeCatalog catalog)
    {
        readonly SortedDictionary<string, Node> defs = new(StringComparer.Ordinal);

        public JsonObject Definitions()
        {
            var components = catalog.ComponentNames().Where(n => catalog.AddableComponent(n, out _) != null).ToList();
            var assets = catalog.AssetKindNames().Where(k => catalog.AssetKind(k, out _) != null).ToList();
            foreach (var name in components) defs["fields." + name] = Fields(catalog.AddableComponent(name, out _)!);
            foreach (var kind in assets) defs["asset." + kind] = Fields(catalog.AssetKind(kind, out _)!);

            defs["vector2"] = Numbers(2, "[x, y]");
            defs["vector3"] = Numbers(3, "[x, y, z]");
            defs["vector4"] = Numbers(4, "[x, y, z, w]");
            defs["rotation"] = Numbers(3, "Euler degrees [x, y, z]");
            defs["color"] = new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", ["description"] = "\"#RRGGBB\" or \"#RRGGBBAA\"" };
            defs["layer"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }) };
            defs["path"] = new JsonObject { ["type"] = "string", ["description"] = "object names separated by '/'" };
            defs["objectReference"] = OneOf(Reference("object", LocalRef("path")), Reference("template", new JsonObject { ["type"] = "string" }));
            defs["componentReference"] = OneOf(
                Reference("object", LocalRef("path")),
                new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["component"] = LocalRef("path"), ["type"] = new JsonObject { ["type"] = "string" } },
                    ["required"] = new JsonArray("component", "type"),
                    ["additionalProperties"] = false,
                },
                Reference("template", new JsonObject { ["type"] = "string" }));
            defs["assetReference"] = Reference("asset", new JsonObject { ["type"] = "string" });
            defs["grid"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject
                {
                    ["count"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1 }, ["minItems"] = 2, ["maxItems"] = 2 },
                    ["spacing"] = LocalRef("vector2"),
                    ["column"] = LocalRef("vector3"),
                    ["row"] = LocalRef("vector3"),
                },
                ["required"] = new JsonArray("count"),
                ["additionalProperties"] = false,
            };
            defs["line"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["count"] = new JsonObject { ["type"] = "integer", ["minimum"] = 1 }, ["step"] = LocalRef("vector3"), ["to"] = LocalRef("vector3") },
                ["required"] = new JsonArray("count"),
                ["additionalProperties"] = false,
            };
            var objectValues = new JsonObject
            {
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["layer"] = LocalRef("layer"),
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = LocalRef("vector3"),
                ["rotation"] = LocalRef("rotation"),
                ["scale"] = LocalRef("vector3"),
            };
            var entry = (JsonObject)objectValues.DeepClone();
            entry["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 };
            entry["components"] = new JsonObject { ["type"] = "array", ["items"] = LocalRef("componentEntry") };
            entry["children"] = new JsonObject { ["type"] = "array", ["items"] = LocalRef("objectEntry") };
            entry["template"] = new JsonObject { ["type"] = "string" };
            entry["overrides"] = new JsonObject { ["type"] = "array", ["items"] = LocalRef("override") };
            entry["grid"] = LocalRef("grid");
            entry["line"] = LocalRef("line");
            defs["objectEntry"] = new JsonObject { ["type"] = "object", ["properties"] = entry, ["additionalProperties"] = false };

            defs["componentEntry"] = Typed(components, "fields.", new JsonObject
            {
                ["type"] = new JsonObject { ["enum"] = new JsonArray([.. components.Select(n => (Node)n)]) },
                ["enabled"] = new JsonObject { ["type"] = "boolean" },
                ["fields"] = new JsonObject { ["type"] = "object" },
            }, required: true);
            var overrideValues = (JsonObject)objectValues.DeepClone();
            overrideValues["path"] = LocalRef("path");
            overrideValues["type"] = new JsonObject { ["enum"] = new JsonArray([.. components.Select(n => (Node)n)]) };
            overrideValues["index"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0 };
            overrideValues["enabled"] = new JsonObject { ["type"] = "boolean" };
            overrideValues["fields"] = new JsonObject { ["type"] = "object" };
            defs["override"] = Typed(components, "fields.", overrideValues, required: false);
            defs["assetFile"] = Typed(assets, "asset.", new JsonObject
            {
                ["type"] = new JsonObject { ["enum"] = new JsonArray([.. assets.Select(n => (Node)n)]) },
                ["fields"] = new JsonObject { ["type"] = "object" },
            }, required: true);

            var root = new JsonObject { ["$schema"] = "https://json-schema.org/draft/2020-12/schema", ["description"] = "The definitions the content files' schemas share. Made from the game's code: do not edit by hand." };
            var all = new JsonObject();
            foreach (var (name, node) in defs) all[name] = node;
            root["$defs"] = all;
            return root;
        }

        /// <summary>An entry naming a type in "type", whose "fields" follow that type's definition.</summary>
        static JsonObject Typed(List<string> names, string prefix, JsonObject properties, bool required)
        {
            var cases = new JsonArray();
            foreach (var name in names)
            {
                cases.Add(new JsonObject
                {
                    ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("type") },
                    ["then"] = new JsonObject { ["properties"] = new JsonObject { ["fields"] = LocalRef(prefix + name) } },
                });
            }
            var schema = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false, ["allOf"] = cases };
            if (required) schema["required"] = new JsonArray("type");
            return schema;
        }

        static JsonObject Numbers(int count, string description) => new()
        {
            ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = "number" },
            ["minItems"] = count,
            ["maxItems"] = count,
            ["description"] = description,
        };

        static JsonObject Reference(string key, Node value) => new()
        {
            ["type"] = "object",
            ["properties"] = new JsonObject { [key] = value },
            ["required"] = new JsonArray(key),
            ["additionalProperties"] = false,
        };

        static JsonObject OneOf(params Node[] options) => new() { ["oneOf"] = new JsonArray(options) };

        /// <summary>The fields object of a component, an asset or a plain data type: each settable member and what it takes.</summary>
        JsonObject Fields(Type type)
        {
            var properties = new JsonObject();
            foreach (var (name, setter) in MemberSetter.Of(type).OrderBy(m => m.Key, StringComparer.Ordinal))
            {
                var value = Value(setter.Type);
                if (setter.Range is { } range && value is JsonObject number && number["type"] is JsonValue)
                {
                    number[range.AboveMin ? "exclusiveMinimum" : "minimum"] = range.Min;
                    if (!double.IsPositiveInfinity(range.Max)) number["maximum"] = range.Max;
                }
                properties[name] = value;
            }
            return new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        }

        /// <summary>What a value of <paramref name="type"/> is written as in a content file.</summary>
        Node Value(Type type)
        {
            if (System.Nullable.GetUnderlyingType(type) is { } underlying)
                return new JsonObject { ["anyOf"] = new JsonArray(Value(underlying), new JsonObject { ["type"] = "null" }) };
            if (type == typeof(Vector2)) return LocalRef("vector2");
            if (type == typeof(Vector3)) return LocalRef("vector3");
            if (type == typeof(Vector4)) return LocalRef("vector4");
            if (type == typeof(Quaternion)) return LocalRef("rotation");
            if (type == typeof(Color)) return LocalRef("color");
            if (type == typeof(SceneObject) || type == typeof(Transform)) return OrNull(LocalRef("objectReference"));
            if (typeof(Component).IsAssignableFrom(type)) return OrNull(LocalRef("componentReference"));
            if (catalog.HoldsAssets(type)) return OrNull(LocalRef("assetReference"));
            if (type.IsArray && type.GetArrayRank() == 1) return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetElementType()!) };
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetGenericArguments()[0]) };
            if (type.IsEnum)
            {
                var names = Exported(type);
                return type.IsDefined(typeof(FlagsAttribute), inherit: false)
                    ? new JsonObject { ["anyOf"] = new JsonArray(names, new JsonObject { ["type"] = "array", ["items"] = names.DeepClone() }) }
                    : names;
            }
            if (type.IsPrimitive || type == typeof(string) || type == typeof(decimal)) return Exported(type);
            if (ValueCompiler.IsPlain(type))
            {
                var key = "plain." + type.FullName;
                if (!defs.ContainsKey(key))
                {
                    defs[key] = new JsonObject();
                    defs[key] = Fields(type);
                }
                return LocalRef(key);
            }
            return new JsonObject { ["not"] = new JsonObject(), ["description"] = $"{type.Name} cannot be set from a file" };
        }

        static JsonObject OrNull(JsonObject reference) => new() { ["anyOf"] = new JsonArray(reference, new JsonObject { ["type"] = "null" }) };

        /// <summary>System.Text.Json's own schema of a plain value (enumerations by their names).</summary>
        static Node Exported(Type type)
        {
            var node = JsonSchemaExporter.GetJsonSchemaAsNode(ExportOptions, type);
            // A string is never null in a content file's number or name fields; keep the exporter's word otherwise.
            if (type == typeof(string)) return new JsonObject { ["type"] = "string" };
            return node;
        }
    }
}
