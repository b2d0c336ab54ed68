/*
 * Turns a content folder into a ContentSet, or into a sorted list of problems when anything is
 * wrong. Validate makes one instance, calls Run once and returns the set only if the problem list
 * stayed empty. Run sorts the files by folder, and the Read methods then parse them into JSON
 * trees and read those under a FileContext, catching a ContentException at the file's boundary and
 * passing it to Fail. The passes share state, so their order matters: layers, asset kinds and
 * template names must be known before ObjectReader runs. Templates are read on demand, as
 * ObjectReader calls back into Template, which may start another ReadTemplate.
 */
using System.Reflection;

namespace Bulwark.Platform.Content;

/// <summary>
/// Reads and checks every file of a content folder. Each bad file gives every problem found in it (the reading goes on
/// past each one); a file is never blamed for another file's fault. Nothing is made here: the result is a checked model, or the problems.
/// </summary>
/// <remarks>
/// The order: the project file (tags, layers), the kinds of the assets, then the assets; the templates, each read
/// after the templates it includes (so that including itself, directly or through others, is caught); the scenes;
/// then the checks that need every template (a component required on a template's root); last the scene list.
/// </remarks>
internal sealed class ContentValidator
{
    /// <summary>
    /// These names are compared exactly, case included, with the parts of a relative path, so
    /// "Scenes/Boot.json" is reported as not being a content file.
    /// </summary>
    public const string ProjectFile = "project.json";
    public const string SceneListFile = "scenes.json";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";
    public const string AssetsFolder = "assets";

    /// <summary>
    /// A template goes from Unread to Reading, then to Done or Broken, and never back. Reading
    /// marks one that is still on the call stack, which is how an inclusion cycle is noticed.
    /// </summary>
    enum TemplateState
    {
        Unread,
        Reading,
        Done,
        Broken,
    }

    /// <summary>
    /// Model and Shape are set together, just before the state becomes Done. A null Shape on a
    /// template that has been read therefore means that it is broken and its fault already
    /// recorded.
    /// </summary>
    sealed class TemplateInfo(string name, string file, JsonNode? node)
    {
        public string Name { get; } = name;
        public string File { get; } = file;
        public JsonNode? Node { get; } = node;
        /// <summary>
        /// A file that did not parse starts as Broken, so ReadTemplate, which relies on Node not
        /// being null, is not called for it.
        /// </summary>
        public TemplateState State { get; set; } = node == null ? TemplateState.Broken : TemplateState.Unread;
        public TemplateModel? Model { get; set; }
        public ShapeNode? Shape { get; set; }
    }

    readonly string directory;
    /// <summary>
    /// The prefix of file names in problems: the folder's own name, so "/srv/game/content" gives
    /// "content/scenes/Boot.json". A file system root has no such name and keeps its full path.
    /// </summary>
    readonly string display;
    readonly TypeCatalog catalog;
    readonly List<ContentProblem> problems = [];
    /// <summary>
    /// Holds the names as Display makes them, the same form as ContentProblem.File and
    /// FileContext.File; a relative path would not match here.
    /// </summary>
    readonly HashSet<string> badFiles = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, TemplateInfo> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The templates being read now, outermost first. It works as a stack alongside the nested
    /// ReadTemplate calls and supplies the chain for the cycle message.
    /// </summary>
    readonly List<string> reading = [];
    /// <summary>
    /// Contexts of the assets, templates and scenes that were read without problems, kept because
    /// their TemplateChecks can run only after the last template is read.
    /// </summary>
    readonly List<FileContext> readFiles = [];
    /// <summary>
    /// Null until Run has the project, the asset kinds and the template names; ReadTemplate and
    /// ReadScene must not be called before that.
    /// </summary>
    ObjectReader reader = null!;

    ContentValidator(string directory, IEnumerable<Assembly> assemblies)
    {
        this.directory = Path.GetFullPath(directory);
        var name = Path.GetFileName(this.directory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        display = name.Length == 0 ? this.directory : name;
        catalog = new TypeCatalog(assemblies);
    }

    /// <summary>The checked content of <paramref name="directory"/>, or null and every problem found.</summary>
    public static (ContentSet? Set, IReadOnlyList<ContentProblem> Problems) Validate(string directory, IEnumerable<Assembly> assemblies)
    {
        var v = new ContentValidator(directory, assemblies);
        var set = v.Run();
        // Problems arrive pass by pass (project, assets, templates, scenes), so they are sorted to
        // bring those of one file together.
        v.problems.Sort(ContentProblem.InFileOrder);
        return (v.problems.Count == 0 ? set : null, v.problems);
    }

    string Display(string relative) => display + "/" + relative.Replace(Path.DirectorySeparatorChar, '/');

    void Fail(ContentProblem problem)
    {
        badFiles.Add(problem.File);
        // ContentProblem is a record struct, so Contains compares file, line, column and message;
        // the same fault met twice is listed once.
        if (!problems.Contains(problem)) problems.Add(problem);
    }

    void Fail(ContentException e)
    {
        foreach (var p in e.Problems) Fail(p);
    }

    /// <summary>
    /// Goes on after most failures so that one run reports the faults of many files; the single
    /// early return is for a missing folder, which could not be enumerated.
    /// </summary>
    ContentSet? Run()
    {
        if (!Directory.Exists(directory))
        {
            Fail(new ContentProblem(display, 0, 0, $"the content folder {directory} does not exist"));
            return null;
        }

        // Keyed by file name without extension and sorted ordinally, so files are read and assets
        // and templates listed in the same order on any file system.
        var sceneFiles = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var templateFiles = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var assetFiles = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var full in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(directory, full);
            // The extension is tested here without regard to case; files of other types are passed
            // over silently, while a stray .json file is reported below.
            if (!relative.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            var parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
            // The editor's schemas of these files, made from the code: not content themselves.
            if (parts.Length == 2 && parts[0] == ContentSchema.Folder) continue;
            if (LinkOutside(full) is { } target)
            {
                Fail(new ContentProblem(Display(relative), 0, 0, $"leads outside the content folder (a link to {target}): content is read only from inside {directory}"));
                continue;
            }
            var name = Path.GetFileNameWithoutExtension(relative);
            // These two are read later by their fixed names, in ReadProject and ReadSceneList,
            // which also report them when they are missing.
            if (parts.Length == 1 && (parts[0] == ProjectFile || parts[0] == SceneListFile)) continue;
            // Just two-part paths are accepted: "scenes/Boot.json" becomes scene "Boot", while
            // "scenes/act1/Boot.json" has three parts and "extra.json" one, so both are reported.
            var folder = parts.Length == 2 ? parts[0] switch
            {
                ScenesFolder => sceneFiles,
                TemplatesFolder => templateFiles,
                AssetsFolder => assetFiles,
                _ => null,
            } : null;
            if (folder == null)
            {
                Fail(new ContentProblem(Display(relative), 0, 0,
                    $"not a content file: the project file is {ProjectFile}, the scene list {SceneListFile}, and scenes, templates and assets are files directly in {ScenesFolder}/, {TemplatesFolder}/ and {AssetsFolder}/"));
                continue;
            }
            folder[name] = relative;
        }

        // A null project does not stop the run: the other files are still read, and the test
        // before the set is made turns the result into null.
        var project = ReadProject();
        var assetTypes = ReadAssetKinds(assetFiles, out var assetNodes);
        // Every template is registered before the first is read, because one may include another
        // that comes later in name order.
        foreach (var (name, relative) in templateFiles)
            templates[name] = new TemplateInfo(name, Display(relative), Parse(relative));

        // The set copies the template names as they stand now, so this must come after the loop
        // above. assetTypes also holds the names of bad assets, with a null type.
        var values = new ValueCompiler(catalog, assetTypes, new SortedSet<string>(templates.Keys, StringComparer.Ordinal));
        // Template is handed over as a callback, which makes reading recursive: ReadTemplate, the
        // reader, Template, then ReadTemplate for an included template.
        reader = new ObjectReader(values, project, Template);

        var assets = new List<AssetModel>();
        foreach (var (name, (file, node, type)) in assetNodes)
        {
            var context = new FileContext(file, FileKind.Asset);
            try
            {
                // "fields" is optional: an asset without it gets an empty member list.
                var members = node.Get("fields") is { } fields ? values.Members(fields, type, context) : [];
                context.ThrowIfProblems();
                assets.Add(new AssetModel(name, file, type, members, node.Line, node.Column));
                readFiles.Add(context);
            }
            catch (ContentException e)
            {
                Fail(e);
            }
        }

        foreach (var info in templates.Values)
            if (info.State == TemplateState.Unread) ReadTemplate(info);

        var scenes = new Dictionary<string, SceneModel>(StringComparer.Ordinal);
        foreach (var (name, relative) in sceneFiles)
        {
            var scene = ReadScene(name, relative);
            if (scene != null) scenes[name] = scene;
        }

        foreach (var context in readFiles)
        {
            if (badFiles.Contains(context.File)) continue;
            foreach (var check in context.TemplateChecks)
            {
                // The indexer throws on an unknown name, so a TemplateCheck may be recorded only
                // for a template that is registered here.
                var shape = templates[check.Template].Shape;
                // A null shape belongs to a broken template, whose fault is reported under its own
                // file, and an opaque shape cannot be judged; neither is held against the file
                // that refers to it.
                if (shape == null || shape.Opaque || shape.Count(check.Component) > 0) continue;
                Fail(new ContentProblem(context.File, check.At.Line, check.At.Column,
                    $"the reference leads nowhere: template '{check.Template}' has no {check.Component.Name} component on its root"));
                // Leaves the inner loop, so a file yields at most one problem of this kind.
                break;
            }
        }

        var order = ReadSceneList(sceneFiles);
        // With no problems, every scene file gave a model and every template is Done; the lookups
        // by scene name and the non-null Model below depend on this test.
        if (problems.Count > 0 || project == null || order == null) return null;
        return new ContentSet(
            directory,
            project,
            order.Select(n => scenes[n]).ToList(),
            templates.Values.Select(t => t.Model!).ToList(),
            assets,
            scenes.Values.Where(s => !order.Contains(s.Name)).ToList());
    }

    /// <summary>
    /// Where a file leads when it, or a folder between it and the content folder, is a link to somewhere outside the
    /// content folder; null for a file that stays inside.
    /// </summary>
    string? LinkOutside(string full)
    {
        // The closing separator keeps a sibling from passing as inside: "/a/content-old/" does not
        // start with "/a/content/". A link to the content folder itself counts as inside, because
        // a separator is added to the target too.
        var root = directory.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // Climbs from the file to the folders above it and stops before the content folder, whose
        // path is shorter than root. For "/a/content/scenes/Boot.json" it tests the file and
        // "/a/content/scenes", so the content folder may itself be a link.
        for (var path = full; path.Length > root.Length; path = Path.GetDirectoryName(path)!)
        {
            FileSystemInfo entry = path == full ? new FileInfo(path) : new DirectoryInfo(path);
            if (entry.LinkTarget == null) continue;
            // Follows a chain of links to its end, so a link to another link is judged by where
            // the last one leads.
            var target = entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (target == null || !(target + Path.DirectorySeparatorChar).StartsWith(root, StringComparison.Ordinal)) return target ?? entry.LinkTarget;
        }
        return null;
    }

    /// <summary>
    /// Returns null only after the problem has been recorded, so callers just stop. A node that is
    /// returned is always an object.
    /// </summary>
    JsonNode? Parse(string relative)
    {
        var file = Display(relative);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(directory, relative));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(new ContentProblem(file, 0, 0, $"cannot be read: {e.Message}"));
            return null;
        }
        try
        {
            var node = JsonTreeReader.Parse(file, bytes);
            if (!node.IsObject) throw new ContentException(file, node, $"the file holds one JSON object; found {node.Describe()}");
            return node;
        }
        catch (ContentException e)
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>The file itself, when it is missing, so that a message can name it.</summary>
    bool Exists(string relative)
    {
        // Tested before Parse so that an absent file gives one plain "is missing" instead of a
        // read error.
        if (File.Exists(Path.Combine(directory, relative))) return true;
        Fail(new ContentProblem(Display(relative), 0, 0, "is missing"));
        return false;
    }

    /// <summary>
    /// The first throw ends the reading and the caller gets null. Layers are read before
    /// "ignoreCollisions", whose pairs look up their names.
    /// </summary>
    ProjectSettings? ReadProject()
    {
        if (!Exists(ProjectFile)) return null;
        var node = Parse(ProjectFile);
        if (node == null) return null;
        var file = new FileContext(Display(ProjectFile), FileKind.Project);
        try
        {
            ObjectReader.CheckKeys(node, file, ["layers", "tags", "fixedStep", "ignoreCollisions"], "the project file");
            var layersNode = node.Get("layers") ?? throw file.Error(node, "the project file has no \"layers\": {\"Name\": number, …}");
            if (!layersNode.IsObject) throw file.Error(layersNode, $"\"layers\" maps layer names to numbers from 0 to 31; found {layersNode.Describe()}");
            var layers = new Dictionary<string, int>(StringComparer.Ordinal);
            // The reverse of layers, used to find two names with one number: {"Ground": 3,
            // "Player": 3} fails at the second value, naming both layers.
            var numbers = new Dictionary<int, string>();
            foreach (var m in layersNode.Members)
            {
                if (m.Name.Length == 0) throw file.Error(m, "a layer name cannot be empty");
                // The text must parse as an int, so 3.0 is refused although it is a whole number.
                if (m.Value.Kind != JsonKind.Number || !int.TryParse(m.Value.Text, out var n) || n is < 0 or > 31)
                    throw file.Error(m.Value, $"layer '{m.Name}' needs a number from 0 to 31; found {m.Value.Describe()}");
                if (numbers.TryGetValue(n, out var other)) throw file.Error(m.Value, $"layers '{other}' and '{m.Name}' both have the number {n}");
                numbers[n] = m.Name;
                layers[m.Name] = n;
            }

            var tagsNode = node.Get("tags") ?? throw file.Error(node, "the project file has no \"tags\": [\"Name\", …]");
            if (tagsNode.Kind != JsonKind.Array) throw file.Error(tagsNode, $"\"tags\" is a list of tag names; found {tagsNode.Describe()}");
            var tags = new List<string>();
            foreach (var t in tagsNode.Items)
            {
                if (t.Kind != JsonKind.String || t.Text.Length == 0) throw file.Error(t, $"a tag is a non-empty string; found {t.Describe()}");
                // The comparison is case-sensitive, so "Enemy" and "enemy" are two tags. An empty
                // list is accepted, and the order of the file is kept.
                if (tags.Contains(t.Text)) throw file.Error(t, $"the tag '{t.Text}' is listed twice");
                tags.Add(t.Text);
            }

            var stepNode = node.Get("fixedStep") ?? throw file.Error(node, "the project file has no \"fixedStep\" (the physics step in seconds)");
            // Parsed with the invariant culture, so 0.02 reads the same where the decimal
            // separator is a comma. 1 is accepted; 0 and 1.5 are not.
            if (stepNode.Kind != JsonKind.Number || !double.TryParse(stepNode.Text, System.Globalization.CultureInfo.InvariantCulture, out var step)
                || step is <= 0 or > 1)
                throw file.Error(stepNode, $"\"fixedStep\" is the physics step in seconds, more than 0 and at most 1; found {stepNode.Describe()}");

            var pairs = new List<(int, int)>();
            // Optional: without it the project has an empty list of pairs.
            if (node.Get("ignoreCollisions") is { } ignoreNode)
            {
                if (ignoreNode.Kind != JsonKind.Array) throw file.Error(ignoreNode, "\"ignoreCollisions\" is a list of layer pairs [[\"A\", \"B\"], …]");
                foreach (var pair in ignoreNode.Items)
                {
                    if (pair.Kind != JsonKind.Array || pair.Items.Count != 2)
                        throw file.Error(pair, $"a layer pair is a list of two layers (names or numbers); found {pair.Describe()}");
                    pairs.Add((PairLayer(pair.Items[0], layers, file), PairLayer(pair.Items[1], layers, file)));
                }
            }
            return new ProjectSettings(layers, tags, (float)step, pairs);
        }
        catch (ContentException e)
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>
    /// A number needs only to be in range and need not belong to a declared layer. A string is
    /// always looked up as a name, so "3" in quotes means a layer called 3.
    /// </summary>
    static int PairLayer(JsonNode node, Dictionary<string, int> layers, FileContext file)
    {
        if (node.Kind == JsonKind.Number && int.TryParse(node.Text, out var n) && n is >= 0 and <= 31) return n;
        if (node.Kind == JsonKind.String && layers.TryGetValue(node.Text, out var named)) return named;
        throw file.Error(node, $"{node.Describe()} is neither a layer name of this file nor a number from 0 to 31"
            + (node.Kind == JsonKind.String ? TypeCatalog.Suggest(node.Text, layers.Keys) : ""));
    }

    Dictionary<string, Type?> ReadAssetKinds(SortedDictionary<string, string> files, out SortedDictionary<string, (string File, JsonNode Node, Type Type)> good)
    {
        var kinds = new Dictionary<string, Type?>(StringComparer.Ordinal);
        good = new SortedDictionary<string, (string, JsonNode, Type)>(StringComparer.Ordinal);
        foreach (var (name, relative) in files)
        {
            // Entered before the file is parsed, so the name of a bad asset stays known, with a
            // null type. The out dictionary receives only assets whose kind was found, and their
            // fields are compiled once all kinds are known.
            kinds[name] = null;
            var node = Parse(relative);
            if (node == null) continue;
            var file = new FileContext(Display(relative), FileKind.Asset);
            try
            {
                ObjectReader.CheckKeys(node, file, ["type", "fields"], "an asset file");
                var typeNode = node.Get("type") ?? throw file.Error(node, "this asset has no \"type\" (its kind)");
                if (typeNode.Kind != JsonKind.String) throw file.Error(typeNode, $"\"type\" is the asset's kind; found {typeNode.Describe()}");
                var type = catalog.AssetKind(typeNode.Text, out var problem) ?? throw file.Error(typeNode, problem!);
                kinds[name] = type;
                good[name] = (file.File, node, type);
            }
            catch (ContentException e)
            {
                Fail(e);
            }
        }
        return kinds;
    }

    /// <summary>The shape of a template that a file places, reading that template first when need be.</summary>
    ShapeNode? Template(string name, FileContext from, JsonNode at)
    {
        // The error is raised in the context of the file that places the template, at the entry
        // that names it, so that file takes the blame.
        if (!templates.TryGetValue(name, out var info))
            throw from.Error(at, $"there is no template '{name}'" + TypeCatalog.Suggest(name, templates.Keys));
        if (info.State == TemplateState.Reading)
        {
            // Drops the templates that lead to the cycle but are not in it. With A, B and C being
            // read and C placing B, the chain is "B → C → B"; a template placing itself gives two
            // names, hence the separate message.
            var chain = reading.Skip(reading.IndexOf(name)).Append(name).ToList();
            throw from.Error(at, chain.Count == 2
                ? $"template '{name}' includes itself"
                : $"template '{name}' includes itself: {string.Join(" → ", chain)}");
        }
        if (info.State == TemplateState.Unread) ReadTemplate(info);
        // Null for a broken template. No error is thrown for it here, because the fault is already
        // recorded under the template's own file.
        return info.Shape;
    }

    void ReadTemplate(TemplateInfo info)
    {
        // The state and the stack must be set before the reader runs, since it may come back to
        // Template for this same name.
        info.State = TemplateState.Reading;
        reading.Add(info.Name);
        var file = new FileContext(info.File, FileKind.Template, info.Name);
        try
        {
            var (model, shape) = reader.ReadTemplateRoot(info.Node!, file);
            file.ThrowIfProblems();
            CheckPaths(file, [shape]);
            // Reached only when both the reading and the path checks passed, so a template with a
            // bad reference ends as Broken, without model or shape.
            info.Model = new TemplateModel(info.Name, info.File, model);
            info.Shape = shape;
            info.State = TemplateState.Done;
            readFiles.Add(file);
        }
        catch (ContentException e)
        {
            Fail(e);
            info.State = TemplateState.Broken;
        }
        finally
        {
            // Nested reads have removed their own names by now, so the last entry is this
            // template's, whether it succeeded or failed.
            reading.RemoveAt(reading.Count - 1);
        }
    }

    SceneModel? ReadScene(string name, string relative)
    {
        var node = Parse(relative);
        if (node == null) return null;
        var file = new FileContext(Display(relative), FileKind.Scene);
        try
        {
            ObjectReader.CheckKeys(node, file, ["objects"], "a scene file");
            var objects = node.Get("objects") ?? throw file.Error(node, "this scene has no \"objects\" list");
            // The models go into the scene; the shapes serve only to check paths and are then
            // dropped.
            var (models, shapes) = reader.ReadRoots(objects, file);
            file.ThrowIfProblems();
            CheckPaths(file, shapes);
            readFiles.Add(file);
            return new SceneModel(name, file.File, models);
        }
        catch (ContentException e)
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>
    /// Checks every reference by path of a file against the objects it lays out; every reference that leads nowhere is
    /// reported. Only a file read without problems is checked, since an entry that could not be read would make every
    /// path into it look wrong.
    /// </summary>
    static void CheckPaths(FileContext file, List<ShapeNode> roots)
    {
        // Recover lets the remaining checks run after one throws, and the line after the loop
        // raises what was gathered for the caller to record.
        foreach (var check in file.PathChecks) file.Recover(() => CheckPath(file, roots, check));
        file.ThrowIfProblems();
    }

    static void CheckPath(FileContext file, List<ShapeNode> roots, PathCheck check)
    {
        // Needs at least one segment, as the first names the root object. "Level/Door/Hinge"
        // starts at root Level and then descends twice.
        var s = check.Segments;
        ShapeNode? node = null;
        if (file.TemplateName != null)
        {
            if (s[0] != file.TemplateName)
                throw file.Error(check.At, $"the reference '{check.Path}' leads nowhere: paths in this template start with its name, '{file.TemplateName}'");
            node = roots[0];
        }
        else
        {
            // When several roots share the name, the first in file order is taken, and the rest of
            // the path is followed only from it.
            foreach (var r in roots)
                if (r.Name == s[0])
                {
                    node = r;
                    break;
                }
            if (node == null)
                throw file.Error(check.At, $"the reference '{check.Path}' leads nowhere: the scene has no object '{s[0]}'"
                    + TypeCatalog.Suggest(s[0], roots.Select(r => r.Name)));
        }
        var walked = s[0];
        // Stops at an opaque node, below which nothing is checked: if Door is opaque in
        // "Level/Door/Hinge", neither Hinge nor a required component is looked for.
        for (int i = 1; i < s.Length && !node.Opaque; i++)
        {
            node = node.Child(s[i]) ?? throw file.Error(check.At,
                $"the reference '{check.Path}' leads nowhere: '{walked}' has no child '{s[i]}'" + TypeCatalog.Suggest(s[i], node.Children.Select(c => c.Name)));
            // Kept for the message, which names the deepest object reached: "'Level/Door' has no
            // child 'Hinge'".
            walked += "/" + s[i];
        }
        if (check.Component != null && !node.Opaque && node.Count(check.Component) == 0)
            throw file.Error(check.At, $"the reference leads nowhere: '{check.Path}' has no {check.Component.Name} component");
    }

    List<string>? ReadSceneList(SortedDictionary<string, string> sceneFiles)
    {
        if (!Exists(SceneListFile)) return null;
        var node = Parse(SceneListFile);
        if (node == null) return null;
        var file = new FileContext(Display(SceneListFile), FileKind.SceneList);
        try
        {
            ObjectReader.CheckKeys(node, file, ["scenes"], "the scene list");
            var list = node.Get("scenes") ?? throw file.Error(node, "the scene list has no \"scenes\": [\"Boot\", …] (build order; the first is the boot scene)");
            if (list.Kind != JsonKind.Array) throw file.Error(list, $"\"scenes\" is a list of scene names; found {list.Describe()}");
            if (list.Items.Count == 0) throw file.Error(list, "the scene list is empty: the first scene is the boot scene");
            var names = new List<string>();
            foreach (var item in list.Items)
            {
                // Each entry is tried separately, so one bad name does not hide the next. Only
                // good names enter the list, so an unknown scene listed twice is reported as
                // unknown at both places.
                file.Recover(() =>
                {
                    if (item.Kind != JsonKind.String) throw file.Error(item, $"a scene is named by a string; found {item.Describe()}");
                    if (names.Contains(item.Text)) throw file.Error(item, $"the scene '{item.Text}' is listed twice");
                    // Looks among the files found, not the scenes read, so a listed scene whose
                    // file is bad is reported for its own fault and not as missing.
                    if (!sceneFiles.ContainsKey(item.Text))
                        throw file.Error(item, $"there is no scene '{item.Text}': make {display}/{ScenesFolder}/{item.Text}.json or take the name out of this list" + TypeCatalog.Suggest(item.Text, sceneFiles.Keys));
                    names.Add(item.Text);
                });
            }
            file.ThrowIfProblems();
            return names;
        }
        catch (ContentException e)
        {
            Fail(e);
            return null;
        }
    }
}
