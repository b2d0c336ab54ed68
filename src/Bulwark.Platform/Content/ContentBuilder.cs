using System.Reflection;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// Makes checked content real in one engine: the assets and template objects once, at install, and the objects of a
/// scene each time it loads. Objects come first, members after, so that a reference by path finds an object laid out
/// later in the file. Values were checked when the files were read; only a member that refuses its value (a property
/// that throws) can still fail, and then what was made is thrown away and the file and line are named.
/// </summary>
internal sealed class ContentBuilder
{
    readonly ContentSet set;
    readonly Engine engine;
    readonly Dictionary<string, TemplateModel> templateModels = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    readonly record struct Pending(object Target, MemberValue Member, BuildScope? Scope);

    ContentBuilder(ContentSet set, Engine engine)
    {
        this.set = set;
        this.engine = engine;
        foreach (var t in set.TemplateModels) templateModels[t.Name] = t;
    }

    public SceneObject Template(string name) => templates[name];

    public object Asset(string name) => assets[name];

    /// <summary>Makes the assets and templates, then (only when that worked) registers them and fills the scene list.</summary>
    public static InstalledContent Install(ContentSet set, Engine engine)
    {
        var builder = new ContentBuilder(set, engine);
        builder.BuildShared();
        // Nothing above touched the engine: template objects live outside every scene until registered here.
        foreach (var root in builder.templates.Values) engine.Templates.Add(root);
        engine.Time.FixedDeltaTime = set.Project.FixedStep;
        engine.Physics.Apply(PhysicsSettingsOf(set.Project, engine.Physics));
        var list = new SceneList { File = Path.Combine(set.Directory, ContentValidator.SceneListFile) };
        foreach (var scene in set.SceneModels) list.Add(scene.Name, e => builder.LoadScene(scene, e));
        engine.Scenes.List = list;
        return new InstalledContent(set, builder.templates, builder.assets, builder);
    }

    /// <summary>
    /// Builds everything of <paramref name="set"/> once in <paramref name="scratch"/> (an engine of its own, thrown away
    /// after): the assets, the templates and every scene, no hook run. Every value a member refuses is a problem; the
    /// templates are still made when one of theirs is refused, so the scenes' own problems are found in the same pass.
    /// </summary>
    internal static List<ContentProblem> BuildAll(ContentSet set, Engine scratch)
    {
        var builder = new ContentBuilder(set, scratch);
        var problems = new List<ContentProblem>();
        try
        {
            builder.BuildShared();
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            // An asset that could not be made leaves nothing to build the scenes with.
            if (builder.assets.Count < set.AssetModels.Count) return problems;
        }
        foreach (var scene in set.SceneModels.Concat(set.UnlistedScenes))
        {
            scratch.Objects.BeginBatch();
            try
            {
                var (roots, problem) = builder.BuildScene(scene);
                if (problem != null) problems.AddRange(problem.Problems.Where(p => !problems.Contains(p)));
                foreach (var r in roots) scratch.Objects.DestroyImmediate(r);
            }
            finally
            {
                scratch.Objects.EndBatch();
            }
        }
        return problems;
    }

    void BuildShared()
    {
        var pending = new List<Pending>();
        foreach (var a in set.AssetModels)
        {
            try
            {
                assets[a.Name] = Activator.CreateInstance(a.Type)!;
            }
            catch (TargetInvocationException e)
            {
                throw new ContentException([new ContentProblem(a.File, 0, 0, $"a new {a.Type.Name} could not be made: {e.InnerException?.Message}")], e.InnerException);
            }
        }
        foreach (var t in set.TemplateModels) templates[t.Name] = BuildTemplate(t, null, pending);
        foreach (var a in set.AssetModels)
            foreach (var m in a.Members)
                pending.Add(new Pending(assets[a.Name], m, null));
        var problems = new List<ContentProblem>();
        Exception? first = null;
        try
        {
            Assign(pending);
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            first = e.InnerException;
        }
        // An asset whose members are only right together is asked once they are all set, so settings that could never
        // play are refused here and not when the level that shows them loads. A file already refused is not asked.
        foreach (var a in set.AssetModels)
        {
            if (assets[a.Name] is not IContentCheck check || problems.Any(p => p.File == a.File) || check.Problem() is not { } problem) continue;
            var at = a.Members.FirstOrDefault(m => m.Setter.Name == problem.Member);
            problems.Add(new ContentProblem(a.File, at?.Line ?? a.Line, at?.Column ?? a.Column, $"'{problem.Member}' of {a.Type.Name} refused the value: {problem.Reason}"));
        }
        if (problems.Count > 0) throw new ContentException(problems, first);
    }

    /// <summary>Builds one copy of a template as template objects, under <paramref name="parent"/> if given.</summary>
    SceneObject BuildTemplate(TemplateModel t, SceneObject? parent, List<Pending> pending)
    {
        var m = t.Root;
        var root = m.Template != null
            ? BuildTemplate(templateModels[m.Template], parent, pending)
            : engine.Objects.CreateTemplate(m.Name, parent?.Transform);
        Fill(root, m, BuildScope.ForTemplate(root), pending, template: true);
        return root;
    }

    SceneObject BuildObject(ObjectModel m, SceneObject? parent, BuildScope scope, List<Pending> pending, bool template)
    {
        SceneObject obj;
        if (m.Template != null)
            obj = template
                ? BuildTemplate(templateModels[m.Template], parent, pending)
                : engine.Objects.Instantiate(templates[m.Template], parent?.Transform);
        else obj = template ? engine.Objects.CreateTemplate(m.Name, parent?.Transform) : engine.Objects.Create(m.Name, parent?.Transform);
        Fill(obj, m, scope, pending, template);
        return obj;
    }

    void Fill(SceneObject obj, ObjectModel m, BuildScope scope, List<Pending> pending, bool template)
    {
        obj.Name = m.Name;
        m.ApplyTo(obj);
        foreach (var c in m.Components)
        {
            var component = obj.AddComponent(c.Type);
            if (!c.Enabled) component.Enabled = false;
            foreach (var member in c.Members) pending.Add(new Pending(component, member, scope));
        }
        foreach (var child in m.Children) BuildObject(child, obj, scope, pending, template);
        foreach (var o in m.Overrides) Override(obj, o, scope, pending);
        if (m.Active is { } active) obj.SetActive(active);
    }

    static void Override(SceneObject root, OverrideModel o, BuildScope scope, List<Pending> pending)
    {
        var target = root;
        foreach (var name in o.Path)
        {
            SceneObject? next = null;
            foreach (var child in target.Transform.Children)
                if (child.SceneObject.Name == name)
                {
                    next = child.SceneObject;
                    break;
                }
            target = next ?? throw new InvalidOperationException($"'{target.Path}' was checked to have a child '{name}'");
        }
        o.ApplyTo(target);
        if (o.ComponentType != null)
        {
            int seen = 0;
            Component? component = null;
            foreach (var c in target.Components)
                if (o.ComponentType.IsInstanceOfType(c) && c.IsAlive && seen++ == o.Index)
                {
                    component = c;
                    break;
                }
            if (component == null) throw new InvalidOperationException($"'{target.Path}' was checked to have a {o.ComponentType.Name}");
            if (o.Enabled is { } enabled) component.Enabled = enabled;
            foreach (var member in o.Members) pending.Add(new Pending(component, member, scope));
        }
        if (o.Active is { } active) target.SetActive(active);
    }

    /// <summary>Sets every pending member; every value refused is reported, not only the first.</summary>
    void Assign(List<Pending> pending)
    {
        List<ContentProblem>? refused = null;
        Exception? first = null;
        foreach (var p in pending)
        {
            try
            {
                p.Member.Setter.Set(p.Target, p.Member.Plan.Build(this, p.Scope));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                var inner = e is TargetInvocationException { InnerException: { } i } ? i : e;
                var m = p.Member;
                var problem = new ContentProblem(m.File, m.Line, m.Column, $"'{m.Setter.Name}' of {m.Setter.DeclaringType.Name} refused the value: {Reason(inner)}");
                // A template included by others is built once for each: its problem is told once.
                if (!(refused ??= []).Contains(problem)) refused.Add(problem);
                first ??= inner;
            }
        }
        if (refused != null) throw new ContentException(refused, first);
    }

    /// <summary>An exception's message in one line, without the parameter name and value .NET appends to argument errors.</summary>
    static string Reason(Exception e)
    {
        var message = e.Message;
        int newline = message.IndexOf('\n', StringComparison.Ordinal);
        if (newline >= 0) message = message[..newline].TrimEnd('\r');
        if (e is ArgumentException { ParamName: { } name })
        {
            var suffix = $" (Parameter '{name}')";
            if (message.EndsWith(suffix, StringComparison.Ordinal)) message = message[..^suffix.Length];
        }
        return message;
    }

    /// <summary>The scene builder: lays out every object of the scene, then sets their members; hooks run afterwards.</summary>
    void LoadScene(SceneModel scene, Engine target)
    {
        if (target != engine) throw new InvalidOperationException($"the content of {set.Directory} was installed in another engine");
        var roots = BuildScene(scene);
        if (roots.Problem is { } problem) throw problem;
    }

    /// <summary>Builds a scene into the running engine; on a refused value, removes what it made (no hook has run yet) and reports it.</summary>
    internal (List<SceneObject> Roots, ContentException? Problem) BuildScene(SceneModel scene)
    {
        var roots = new List<SceneObject>(scene.Objects.Count);
        var pending = new List<Pending>();
        var scope = BuildScope.ForScene(roots);
        try
        {
            foreach (var m in scene.Objects) roots.Add(BuildObject(m, null, scope, pending, template: false));
            Assign(pending);
            return (roots, null);
        }
        catch (ContentException e)
        {
            foreach (var r in roots) engine.Objects.DestroyImmediate(r);
            engine.Objects.Compact();
            roots.Clear();
            return (roots, e);
        }
    }

    /// <summary>The physics rules of the project file: its layer names and the layer pairs that never collide.</summary>
    static Physics.PhysicsSettings PhysicsSettingsOf(ProjectSettings project, Physics.PhysicsWorld current)
    {
        var settings = new Physics.PhysicsSettings
        {
            Gravity = current.Gravity,
            Threading = current.Threading,
            Substeps = current.Substeps,
        };
        foreach (var (name, number) in project.Layers) settings.Layers.SetName(number, name);
        settings.IgnoredLayerPairs.AddRange(project.IgnoredLayerPairs);
        return settings;
    }
}
