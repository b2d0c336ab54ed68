/*
 * Turns parsed JSON entries into two parallel results: ObjectModel trees that say what to build,
 * and ShapeNode trees that say which names and component types will exist. ReadRoots and
 * ReadTemplateRoot both lead to ReadEntry, which calls itself through ReadList for children and
 * collects the objects under one parent in a Siblings. Overrides are checked against the shape of
 * the finished copy, so an entry's components and children must be read before its overrides.
 * Grids and lines are expanded here into one model per copy, after the object count has been
 * checked. Errors are thrown as file.Error, and file.Recover wraps the pieces that may fail on
 * their own.
 */
using System.Globalization;
using System.Numerics;

namespace Bulwark.Platform.Content;

/// <summary>
/// Reads the object entries of scenes and templates: plain objects with components and children, placements of a
/// template (with overrides), and placements repeated on a grid or along a line. Each entry yields the checked models
/// to build and the shapes that paths are checked against; two objects with the same path are rejected.
/// </summary>
/// <param name="values">Checks field values.</param>
/// <param name="project">Tags and layer names; null when the project file is itself broken (then any tag passes).</param>
/// <param name="template">The shape of a template a file places, read first if need be; null when that template's file is broken.</param>
internal sealed class ObjectReader(ValueCompiler values, ProjectSettings? project, Func<string, FileContext, JsonNode, ShapeNode?> template)
{
    /// <summary>More copies than this from one entry is surely a typing error.</summary>
    public const int MaximumCopies = 100_000;

    /// <summary>
    /// The most objects one scene (or one template) may make, counting every object of every copy. A placement that
    /// would go past it is refused before anything is made.
    /// </summary>
    public const long MaximumObjects = 200_000;

    /// <summary>
    /// CheckKeys uses these lists both to refuse a key and to name the permitted ones in the
    /// message, so a key that ReadEntry starts to read must be added here too, or entries that use
    /// it are rejected.
    /// </summary>
    static readonly string[] EntryKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "grid", "line"];

    static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// Holds keys for the object and keys for one of its components in a single list; which of them
    /// may stand together is decided in ReadOverride, where "index", "enabled" and "fields" are
    /// refused without "type".
    /// </summary>
    static readonly string[] OverrideKeys = ["path", "tag", "layer", "active", "position", "rotation", "scale", "type", "index", "enabled", "fields"];

    /// <summary>The root object of a template file; it takes the template's name.</summary>
    public (ObjectModel Model, ShapeNode Shape) ReadTemplateRoot(JsonNode node, FileContext file)
    {
        // The empty parent path marks this as root level, so the template's objects count towards
        // the file's total in CountObjects.
        var siblings = new Siblings("");
        ReadEntry(node, file, siblings, file.TemplateName);
        // Index 0 is there because ReadEntry either throws or, for a fixed name, adds exactly one
        // object: it refuses "grid" and "line" in that case. No Recover stands around the call, so
        // an error in the root entry reaches the caller.
        return (siblings.Models[0], siblings.Shapes[0]);
    }

    /// <summary>The root objects of a scene file, from its "objects" list.</summary>
    public (List<ObjectModel> Models, List<ShapeNode> Shapes) ReadRoots(JsonNode list, FileContext file)
    {
        var siblings = new Siblings("");
        ReadList(list, file, siblings, "objects");
        return (siblings.Models, siblings.Shapes);
    }

    /// <summary>
    /// Each entry gets its own Recover, so a bad entry is dropped without taking its siblings
    /// along. A value that is no list is thrown outside any Recover here, so a wrong "children"
    /// value fails the whole parent entry.
    /// </summary>
    void ReadList(JsonNode list, FileContext file, Siblings siblings, string what)
    {
        if (list.Kind != JsonKind.Array) throw file.Error(list, $"\"{what}\" is a list of object entries; found {list.Describe()}");
        foreach (var entry in list.Items) file.Recover(() => ReadEntry(entry, file, siblings, null));
    }

    /// <summary>
    /// Adds one object to siblings, or one per copy for a grid or line. A non-null fixedName means
    /// the entry is a template's root: it must go by that name and cannot be repeated. Errors
    /// thrown directly here abandon the entry, while those inside a Recover cost only the value,
    /// component, child or override concerned.
    /// </summary>
    void ReadEntry(JsonNode node, FileContext file, Siblings siblings, string? fixedName)
    {
        if (!node.IsObject) throw file.Error(node, $"an object entry is a JSON object; found {node.Describe()}");
        CheckKeys(node, file, EntryKeys, "an object entry");

        string? templateName = null;
        ShapeNode? templateShape = null;
        if (node.Get("template") is { } templateNode)
        {
            templateName = Text(templateNode, file, "\"template\" names a template");
            // A null shape does not stop the entry: its own values, components and children are
            // still checked, and the copy is marked opaque further down.
            templateShape = template(templateName, file, templateNode);
        }
        var gridNode = node.Member("grid");
        var lineNode = node.Member("line");
        if (templateName == null)
        {
            // Refusing these keys on a plain object also guarantees that templateName is set
            // wherever overrides are read, which the templateName! there relies on.
            foreach (var key in new[] { "grid", "line", "overrides" })
                if (node.Member(key) is { } m) throw file.Error(m, $"\"{key}\" belongs to a placement of a template: add \"template\": \"Name\"");
        }
        if (gridNode != null && lineNode != null) throw file.Error(lineNode, "an entry is placed on a grid or along a line, not both");
        if (fixedName != null && (gridNode ?? lineNode) is { } repeat)
            throw file.Error(repeat, "a template's root is one object: place copies on a grid or a line in the scene that uses it");

        // The name comes from "name" if given, otherwise from the template file being read,
        // otherwise from the template being placed. A plain object in a scene has none of these to
        // fall back on, so it must state its own.
        string name;
        if (node.Member("name") is { } nameMember)
        {
            name = Text(nameMember.Value, file, "\"name\" is the object's name");
            if (fixedName != null && name != fixedName)
                throw file.Error(nameMember.Value, $"a template's root takes the template's name, '{fixedName}' (the file's name)");
            CheckName(name, nameMember.Value, file);
        }
        else if (fixedName != null) name = fixedName;
        else if (templateName != null) name = templateName;
        else throw file.Error(node, "this object has no \"name\"");

        // These values are each recovered separately with null as the fallback, so one entry can
        // report a bad tag and a bad scale together. Null is also what an absent key gives, so a
        // rejected value leaves that property unset in the model.
        string? tag = node.Get("tag") is { } tagNode ? file.Recover(() => Tag(tagNode, file), null) : null;
        int? layer = node.Get("layer") is { } layerNode ? file.Recover<int?>(() => Layer(layerNode, file), null) : null;
        bool? active = node.Get("active") is { } activeNode ? file.Recover<bool?>(() => Bool(activeNode, file, "\"active\""), null) : null;
        Vector3? position = node.Get("position") is { } p ? file.Recover<Vector3?>(() => values.Vector(p, file, "\"position\""), null) : null;
        Quaternion? rotation = node.Get("rotation") is { } r ? file.Recover<Quaternion?>(() => values.Rotation(r, file, "\"rotation\" (Euler degrees)"), null) : null;
        Vector3? scale = node.Get("scale") is { } s ? file.Recover<Vector3?>(() => values.Vector(s, file, "\"scale\""), null) : null;

        var components = new List<ComponentModel>();
        // Starts with the template's component types and then takes the entry's own, so an
        // override's index runs over both. If the template has two colliders and the entry adds a
        // third, the added one has index 2.
        var componentTypes = new List<Type>(templateShape?.Components ?? []);
        if (node.Get("components") is { } componentList)
        {
            if (componentList.Kind != JsonKind.Array) throw file.Error(componentList, $"\"components\" is a list of component entries; found {componentList.Describe()}");
            foreach (var c in componentList.Items)
            {
                file.Recover(() =>
                {
                    // Both lists grow only after ReadComponent has succeeded, so a rejected
                    // component appears in neither the model nor the shape.
                    var model = ReadComponent(c, file);
                    components.Add(model);
                    componentTypes.Add(model.Type);
                });
            }
        }

        var path = siblings.PathOf(name);
        var children = new Siblings(path);
        // Inherited children go in before the entry's own, so that an own child with the same name
        // is caught as a duplicate path. They enter only the shapes; children.Models holds just
        // what the entry adds, since the template supplies the rest.
        if (templateShape != null)
            foreach (var inherited in templateShape.Children) children.Inherit(inherited, templateName!);
        if (node.Get("children") is { } childList) ReadList(childList, file, children, "children");

        // A copy of a broken template, or of one that includes a broken one, cannot be looked into: its own file is
        // reported, and nothing that reaches into the copy is blamed for it.
        var shapeTemplate = new ShapeNode(name, node, componentTypes, children.Shapes, opaque: templateName != null && (templateShape == null || templateShape.Opaque));

        // Each override is checked against shapeTemplate, which already includes the children and
        // components this entry adds, so a path may lead to those as well as to what the template
        // brought.
        var overrides = new List<OverrideModel>();
        if (node.Get("overrides") is { } overrideList)
        {
            if (overrideList.Kind != JsonKind.Array) throw file.Error(overrideList, $"\"overrides\" is a list of changes; found {overrideList.Describe()}");
            foreach (var o in overrideList.Items) file.Recover(() => overrides.Add(ReadOverride(o, file, shapeTemplate, templateName!)));
        }

        // All copies share the same component, child and override lists; only the name and
        // position differ. Code that changes one of these lists for one copy would change it for
        // all of them.
        ObjectModel Copy(string copyName, Vector3? at) => new()
        {
            Name = copyName,
            Template = templateName,
            Tag = tag,
            Layer = layer,
            Active = active,
            Position = at,
            Rotation = rotation,
            Scale = scale,
            Components = components,
            Children = children.Models,
            Overrides = overrides,
        };

        (int Columns, int Rows, Vector3 Column, Vector3 Row) grid = default;
        (int Count, Vector3 Step) line = default;
        // Kept as long because the product with the subtree size can pass the int range: 100,000
        // copies of a 50,000-object template would make 5,000,000,000 objects, which must reach
        // the limit check without wrapping.
        long copies = 1;
        if (gridNode != null)
        {
            grid = Grid(gridNode, file);
            copies = (long)grid.Columns * grid.Rows;
        }
        else if (lineNode != null)
        {
            // The line needs the entry's position here because a "to" value is turned into a step
            // measured from the first copy.
            line = Line(lineNode, file, position ?? Vector3.Zero);
            copies = line.Count;
        }
        // A 100 by 50 grid of a template with 3 objects counts as 5,000 × 3 = 15,000. The error
        // points at the grid or line if there is one, since that is where the number comes from.
        CountObjects(copies * shapeTemplate.Size, siblings, file, (JsonNode?)gridNode?.Value ?? lineNode?.Value ?? node);

        if (gridNode != null)
        {
            // With no "position" the copies start from zero, so a repeated copy always sets its
            // position. A single placement passes the null on instead and keeps the template's
            // position.
            var origin = position ?? Vector3.Zero;
            for (int j = 0; j < grid.Rows; j++)
                for (int i = 0; i < grid.Columns; i++)
                {
                    // The column comes first in the name although rows are the outer loop: "Wall"
                    // on a 2 by 2 grid gives "Wall (0,0)", "Wall (1,0)", "Wall (0,1)", "Wall
                    // (1,1)". Paths and overrides elsewhere must use these names, so the format is
                    // part of what content files depend on.
                    var copyName = $"{name} ({i},{j})";
                    var at = origin + grid.Column * i + grid.Row * j;
                    siblings.Add(copyName, node, Rename(shapeTemplate, copyName), Copy(copyName, at), file);
                }
        }
        else if (lineNode != null)
        {
            var origin = position ?? Vector3.Zero;
            for (int i = 0; i < line.Count; i++)
            {
                var copyName = $"{name} ({i})";
                siblings.Add(copyName, node, Rename(shapeTemplate, copyName), Copy(copyName, origin + line.Step * i), file);
            }
        }
        else siblings.Add(name, node, shapeTemplate, Copy(name, position), file);
    }

    /// <summary>
    /// Counts the objects an entry makes against <see cref="MaximumObjects"/>: an entry's own subtree, and for a root
    /// entry the file's running total. Refused at the entry that goes past it, before any copy is made.
    /// </summary>
    static void CountObjects(long made, Siblings siblings, FileContext file, JsonNode at)
    {
        // Applies at every level, so an oversized child is refused at its own entry before its
        // parent is measured.
        if (made > MaximumObjects)
            throw file.Error(at, string.Create(CultureInfo.InvariantCulture, $"this entry makes {made:N0} objects; a scene makes at most {MaximumObjects:N0}"));
        // A child is already part of its root's Size; adding it to the total here would count it
        // twice.
        if (!siblings.IsRoot) return;
        if (file.Objects + made > MaximumObjects)
            throw file.Error(at, string.Create(CultureInfo.InvariantCulture, $"this entry brings the objects of the file to {file.Objects + made:N0}; a scene makes at most {MaximumObjects:N0}"));
        // Reached only when the entry fits, so a refused one leaves the total alone: at 150,000,
        // an entry of 60,000 is rejected and a later one of 40,000 still passes.
        file.Objects += made;
    }

    /// <summary>
    /// Gives a copy its own name while sharing the component and child lists of the shape, so a
    /// large grid does not duplicate the subtree for each copy.
    /// </summary>
    static ShapeNode Rename(ShapeNode shape, string name) => new(name, shape.Origin, shape.Components, shape.Children, shape.Opaque);

    /// <summary>
    /// An absent "enabled" means true and absent "fields" means no members set. The type is
    /// resolved first because the fields are checked against it.
    /// </summary>
    ComponentModel ReadComponent(JsonNode node, FileContext file)
    {
        if (!node.IsObject) throw file.Error(node, $"a component entry is an object {{\"type\": \"TypeName\", \"fields\": {{…}}}}; found {node.Describe()}");
        CheckKeys(node, file, ComponentKeys, "a component entry");
        var typeNode = node.Get("type") ?? throw file.Error(node, "this component entry has no \"type\"");
        var typeName = Text(typeNode, file, "\"type\" is the component's type name");
        var type = values.Catalog.AddableComponent(typeName, out var problem) ?? throw file.Error(typeNode, problem!);
        bool enabled = node.Get("enabled") is not { } e || Bool(e, file, "\"enabled\"");
        var members = node.Get("fields") is { } fields ? values.Members(fields, type, file) : [];
        return new ComponentModel(type, enabled, members);
    }

    OverrideModel ReadOverride(JsonNode node, FileContext file, ShapeNode copy, string templateName)
    {
        if (!node.IsObject) throw file.Error(node, $"an override is an object; found {node.Describe()}");
        CheckKeys(node, file, OverrideKeys, "an override");
        // Catches an empty override and one with only a "path", which would find an object and
        // then do nothing to it.
        if (node.Members.Count == 0 || node.Members.Count == 1 && node.Member("path") != null)
            throw file.Error(node, "this override changes nothing: give object values (tag, layer, active, position, rotation, scale) or a component \"type\" and its \"fields\"");

        // No segments means the copy's root, which is what both a missing "path" and an empty one
        // give.
        string[] segments = [];
        var target = copy;
        if (node.Get("path") is { } pathNode)
        {
            var path = Text(pathNode, file, "\"path\" is the path of an object inside the copy (\"\" for its root)");
            if (path.Length > 0)
            {
                segments = path.Split('/');
                // Split leaves an empty string at a leading, trailing or doubled slash:
                // "Tower//Gun" becomes "Tower", "", "Gun" and is refused.
                if (Array.Exists(segments, s => s.Length == 0))
                    throw file.Error(pathNode, $"\"{path}\" is not a path: write object names separated by single '/'");
                var walked = copy.Name;
                foreach (var segment in segments)
                {
                    // Nothing is known below an opaque node, so the walk stops there. All segments
                    // are still kept for the model, and the component check below is skipped
                    // because target stays opaque.
                    if (target.Opaque) break;
                    target = target.Child(segment)
                        ?? throw file.Error(pathNode, $"the override leads nowhere: '{walked}' (a copy of template '{templateName}') has no child '{segment}'");
                    walked += "/" + segment;
                }
            }
        }

        Type? componentType = null;
        int index = 0;
        if (node.Get("type") is { } typeNode)
        {
            var typeName = Text(typeNode, file, "\"type\" is the type of the component to change");
            componentType = values.Catalog.ComponentType(typeName, out var problem) ?? throw file.Error(typeNode, problem!);
            if (node.Get("index") is { } indexNode)
            {
                index = (int)values.Number(indexNode, typeof(int), file, "\"index\"");
                if (index < 0) throw file.Error(indexNode, "\"index\" counts the components of that type from 0");
            }
            // The index must be below the number of matching components, and Count includes
            // derived types. With two matches, 0 and 1 pass and 2 is refused.
            if (!target.Opaque && target.Count(componentType) <= index)
            {
                var have = target.Count(componentType);
                throw file.Error(typeNode, have == 0
                    ? $"the override leads nowhere: '{target.Name}' has no {componentType.Name} component"
                    : $"the override leads nowhere: '{target.Name}' has {have} {componentType.Name} component(s), so index {index} is past them");
            }
        }
        else
        {
            foreach (var key in new[] { "fields", "enabled", "index" })
                if (node.Member(key) is { } m) throw file.Error(m, $"\"{key}\" changes a component: say which with \"type\"");
        }

        // Values are read here without a Recover of their own, so the first bad one discards the
        // whole override; the caller's Recover around ReadOverride then moves on to the next.
        return new OverrideModel
        {
            Path = segments,
            Tag = node.Get("tag") is { } t ? Tag(t, file) : null,
            Layer = node.Get("layer") is { } l ? Layer(l, file) : null,
            Active = node.Get("active") is { } a ? Bool(a, file, "\"active\"") : null,
            Position = node.Get("position") is { } p ? values.Vector(p, file, "\"position\"") : null,
            Rotation = node.Get("rotation") is { } r ? values.Rotation(r, file, "\"rotation\" (Euler degrees)") : null,
            Scale = node.Get("scale") is { } s ? values.Vector(s, file, "\"scale\"") : null,
            ComponentType = componentType,
            Index = index,
            Enabled = node.Get("enabled") is { } e ? Bool(e, file, "\"enabled\"") : null,
            Members = componentType != null && node.Get("fields") is { } fields ? values.Members(fields, componentType, file) : [],
        };
    }

    /// <summary>
    /// A grid's size and steps: "spacing" [x, z] lays it on the ground plane (columns along x, rows along z); or
    /// "column" and "row" give the step from one column and from one row to the next as vectors.
    /// </summary>
    (int Columns, int Rows, Vector3 Column, Vector3 Row) Grid(JsonMember member, FileContext file)
    {
        var node = member.Value;
        if (!node.IsObject)
            throw file.Error(node, "\"grid\" is an object {\"count\": [columns, rows], \"spacing\": [x, z]} or {\"count\": …, \"column\": [x, y, z], \"row\": [x, y, z]}");
        CheckKeys(node, file, ["count", "spacing", "column", "row"], "\"grid\"");
        var countNode = node.Get("count") ?? throw file.Error(node, "this grid has no \"count\": [columns, rows]");
        if (countNode.Kind != JsonKind.Array || countNode.Items.Count != 2)
            throw file.Error(countNode, $"\"count\" is [columns, rows], two whole numbers of at least 1; found {countNode.Describe()}");
        int columns = (int)values.Number(countNode.Items[0], typeof(int), file, "the columns of \"count\"");
        int rows = (int)values.Number(countNode.Items[1], typeof(int), file, "the rows of \"count\"");
        if (columns < 1 || rows < 1) throw file.Error(countNode, "\"count\" is [columns, rows], two whole numbers of at least 1");
        // Multiplies as long because an int product could wrap and slip under the limit: 65,536 ×
        // 65,536 would come out as 0.
        if ((long)columns * rows > MaximumCopies) throw file.Error(countNode, $"a grid makes at most {MaximumCopies} copies");
        var spacingNode = node.Get("spacing");
        var columnNode = node.Get("column");
        var rowNode = node.Get("row");
        if (spacingNode != null && columnNode == null && rowNode == null)
        {
            var spacing = values.Pair(spacingNode, file, "\"spacing\"");
            // The second spacing number becomes z, not y. With [2, 3] the copy at column 1, row 2
            // stands (2, 0, 6) from the origin.
            return (columns, rows, new Vector3(spacing.X, 0f, 0f), new Vector3(0f, 0f, spacing.Y));
        }
        if (spacingNode == null && columnNode != null && rowNode != null)
            return (columns, rows, values.Vector(columnNode, file, "\"column\""), values.Vector(rowNode, file, "\"row\""));
        throw file.Error(node, "a grid gives either \"spacing\": [x, z] or both \"column\" and \"row\" steps");
    }

    (int Count, Vector3 Step) Line(JsonMember member, FileContext file, Vector3 origin)
    {
        var node = member.Value;
        if (!node.IsObject) throw file.Error(node, "\"line\" is an object {\"count\": N, \"step\": [x, y, z]} or {\"count\": N, \"to\": [x, y, z]}");
        CheckKeys(node, file, ["count", "step", "to"], "\"line\"");
        var countNode = node.Get("count") ?? throw file.Error(node, "this line has no \"count\"");
        int count = (int)values.Number(countNode, typeof(int), file, "\"count\"");
        if (count < 1 || count > MaximumCopies) throw file.Error(countNode, $"\"count\" is a whole number from 1 to {MaximumCopies}");
        var stepNode = node.Get("step");
        var toNode = node.Get("to");
        // True when both are given or neither is, as exactly one must be present.
        if ((stepNode == null) == (toNode == null))
            throw file.Error(node, "a line gives either \"step\" (from one copy to the next) or \"to\" (where the last copy stands)");
        if (stepNode != null) return (count, values.Vector(stepNode, file, "\"step\""));
        var to = values.Vector(toNode!, file, "\"to\"");
        // The copies have count - 1 gaps between them: 4 copies from x = 0 to x = 12 step by 4 and
        // stand at 0, 4, 8 and 12. A single copy has no gap, so the zero step avoids dividing by
        // zero and it stands at the origin, not at "to".
        return (count, count == 1 ? Vector3.Zero : (to - origin) / (count - 1));
    }

    /// <summary>
    /// Without a project there is no list to check against, so the text is accepted as it is and
    /// the entry is not blamed for the broken project file.
    /// </summary>
    string Tag(JsonNode node, FileContext file)
    {
        var tag = Text(node, file, "\"tag\" is one of the project's tags");
        if (project != null && !project.HasTag(tag))
            throw file.Error(node, $"unknown tag '{tag}' (the project's tags: {string.Join(", ", project.Tags)})" + TypeCatalog.Suggest(tag, project.Tags));
        return tag;
    }

    /// <summary>
    /// A number is held to 0 to 31 even without a project. A name needs the project's table; when
    /// there is none, it passes as layer 0 and no error is raised.
    /// </summary>
    int Layer(JsonNode node, FileContext file)
    {
        if (node.Kind == JsonKind.Number)
        {
            int number = (int)values.Number(node, typeof(int), file, "\"layer\"");
            if (number is < 0 or > 31) throw file.Error(node, $"a layer is a number from 0 to 31 or a layer name; found {number}");
            return number;
        }
        var name = Text(node, file, "\"layer\" is a layer name or a number from 0 to 31");
        if (project == null) return 0;
        return project.LayerNumber(name) ?? throw file.Error(node,
            $"unknown layer '{name}' (the project's layers: {string.Join(", ", project.Layers.Keys)})" + TypeCatalog.Suggest(name, project.Layers.Keys));
    }

    static bool Bool(JsonNode node, FileContext file, string what) => node.Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw file.Error(node, $"{what} is true or false; found {node.Describe()}"),
    };

    static string Text(JsonNode node, FileContext file, string what)
        => node.Kind == JsonKind.String ? node.Text : throw file.Error(node, $"{what}; found {node.Describe()}");

    /// <summary>
    /// Paths are split at '/', and ReadOverride refuses empty segments, so an object with such a
    /// name could not be reached by any path.
    /// </summary>
    static void CheckName(string name, JsonNode at, FileContext file)
    {
        if (name.Length == 0) throw file.Error(at, "an object's name cannot be empty");
        if (name.Contains('/')) throw file.Error(at, $"an object's name cannot contain '/' (paths are names separated by '/'): \"{name}\"");
    }

    /// <summary>
    /// Run before an entry's values are read, so a misspelt optional key is an error and not
    /// silently ignored. It stops at the first unknown key.
    /// </summary>
    public static void CheckKeys(JsonNode node, FileContext file, string[] keys, string what)
    {
        foreach (var m in node.Members)
            if (Array.IndexOf(keys, m.Name) < 0)
                throw file.Error(m, $"unknown key \"{m.Name}\" in {what}" + TypeCatalog.Suggest(m.Name, keys) + $"; it takes {string.Join(", ", keys)}");
    }

    /// <summary>The objects under one parent, by name: no two may share a path.</summary>
    sealed class Siblings(string parentPath)
    {
        /// <summary>
        /// Template is set only for inherited children and null for entries of this file; Add uses
        /// that to choose which message describes the clash. Names differing only in case are
        /// distinct.
        /// </summary>
        readonly Dictionary<string, (JsonNode At, string? Template)> byName = new(StringComparer.Ordinal);

        public List<ObjectModel> Models { get; } = [];

        public List<ShapeNode> Shapes { get; } = [];

        /// <summary>
        /// Root objects get no leading slash, so a path starts directly with the root's name, as in
        /// "Base/Tower".
        /// </summary>
        public string PathOf(string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

        /// <summary>True for the root entries of a file.</summary>
        public bool IsRoot => parentPath.Length == 0;

        /// <summary>A child that a copy brings from its template.</summary>
        public void Inherit(ShapeNode child, string template)
        {
            byName[child.Name] = (child.Origin, template);
            Shapes.Add(child);
        }

        public void Add(string name, JsonNode at, ShapeNode shape, ObjectModel model, FileContext file)
        {
            // The check comes before any of the three collections changes, so a refused object
            // leaves no trace in them.
            if (byName.TryGetValue(name, out var other))
                throw file.Error(at, other.Template != null
                    ? $"two objects have the path '{PathOf(name)}': the copy of template '{other.Template}' has one already"
                    : $"two objects have the path '{PathOf(name)}' (the other is the entry at line {other.At.Line}, column {other.At.Column})");
            byName[name] = (at, null);
            Shapes.Add(shape);
            Models.Add(model);
        }
    }
}
