/*
 * Checks what a copy takes over from its template, when its hooks run, and how delayed removal and
 * object lookups behave. The copy tests fill components with plain values, lists and references,
 * instantiate the template and compare by identity: a reference into the template must lead to the
 * matching part of the copy, a list or array must be a new one, and a reference to an outside
 * object must stay as it is. Each test starts its own world and, but for the lookup test, an empty
 * scene.
 */
using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Scenes;

public class TemplateTests
{
    public sealed class Tuned : Component
    {
        public float speed = 1f;
        public Transform? model;
        public Tuned? partner;
        public List<Transform> points = [];
        public int[] numbers = [];
        public SceneObject? outside;
        /// <summary>
        /// Tells whether OnCreate has run; it stays false on a template, whose hooks do not run.
        /// </summary>
        public bool wasCreated;

        protected internal override void OnCreate() => wasCreated = true;
    }

    [Fact]
    public void Instantiate_CopiesTuningValues_AndRemapsReferencesIntoTheCopy()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var objects = w.Engine.Objects;
        var outside = objects.Create("outside");
        var template = objects.CreateTemplate("Enemy");
        var model = objects.CreateTemplate("Model", template.Transform);
        model.Transform.LocalPosition = new Vector3(0, 1, 0);
        var tuned = template.AddComponent<Tuned>();
        tuned.speed = 7f;
        tuned.model = model.Transform;
        // Points at itself, so the copy's partner must be the copy's own component and not the
        // template's.
        tuned.partner = tuned;
        tuned.points = [model.Transform];
        tuned.numbers = [1, 2];
        tuned.outside = outside;
        template.Tag = "Enemy";
        template.Layer = 10;

        var copy = objects.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Tuned>()!;
        Assert.Equal(7f, c.speed);
        Assert.True(c.wasCreated);
        Assert.False(tuned.wasCreated);
        Assert.Same(copy.Transform.GetChild(0), c.model);
        Assert.Same(c, c.partner);
        Assert.Same(c.model, Assert.Single(c.points));
        Assert.NotSame(tuned.points, c.points);
        Assert.NotSame(tuned.numbers, c.numbers);
        Assert.Equal([1, 2], c.numbers);
        Assert.Same(outside, c.outside);
        Assert.Equal(("Enemy", 10), (copy.Tag, copy.Layer));
        // The copy is placed at (5, 0, 0) and the model keeps its local offset (0, 1, 0), which
        // gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), c.model!.Position);
    }

    public class Linked : Component
    {
        /// <summary>
        /// Private, readonly and declared in the base class, so copying a LinkedMore must also
        /// reach the private fields of its base types.
        /// </summary>
        readonly List<Transform> inherited = [];
        /// <summary>
        /// The declared type says nothing about references, so remapping has to go by the value
        /// held at run time.
        /// </summary>
        public object? anything;
        public IReadOnlyList<Component>? seen;

        public List<Transform> Inherited => inherited;
    }

    public sealed class LinkedMore : Linked
    {
        public Transform? more;
    }

    [Fact]
    public void CopiesOfATemplate_FollowItsLaterValuesAndShape_AndRemapEveryKindOfField()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var objects = w.Engine.Objects;
        var template = objects.CreateTemplate("Enemy");
        var tuned = template.AddComponent<Tuned>();
        // Copied once before the template changes, so anything kept from this copy and wrongly
        // reused would show up as old values or a missing arm in the second.
        var first = objects.Instantiate(template);

        // Values, children and components added after a copy was made reach the next copies, not the earlier ones.
        tuned.speed = 3f;
        var arm = objects.CreateTemplate("Arm", template.Transform);
        arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var linked = arm.AddComponent<LinkedMore>();
        linked.Inherited.Add(arm.Transform);
        // A list inside an object field that holds the template's root: the copy must get a new
        // list of the same type holding its own root.
        linked.anything = new List<SceneObject> { template };
        // Points from the arm up to a component on the root, so remapping must work across objects
        // and not only downwards.
        linked.seen = new List<Component> { tuned };
        linked.more = template.Transform;
        tuned.model = arm.Transform;
        var second = objects.Instantiate(template);
        Assert.Equal(0, first.Transform.ChildCount);
        Assert.Equal(1f, first.GetComponent<Tuned>()!.speed);
        Assert.Equal(3f, second.GetComponent<Tuned>()!.speed);
        var secondArm = Assert.Single(second.Transform.Children);
        Assert.Same(secondArm, second.GetComponent<Tuned>()!.model);
        var l = secondArm.SceneObject.GetComponent<LinkedMore>()!;
        Assert.Same(secondArm, Assert.Single(l.Inherited));
        Assert.NotSame(linked.Inherited, l.Inherited);
        Assert.Same(second, Assert.Single(Assert.IsType<List<SceneObject>>(l.anything)));
        Assert.Same(second.GetComponent<Tuned>(), Assert.Single(l.seen!));
        Assert.Same(second.Transform, l.more);

        // A component removed from the template is left out of the copies made after.
        objects.Destroy(linked);
        // A removal without delay takes effect at the end of the frame, so the step must come
        // before the third copy.
        w.Host.Step();
        var third = objects.Instantiate(template);
        Assert.Null(third.Transform.GetChild(0).SceneObject.GetComponent<LinkedMore>());
        Assert.Equal(new Vector3(1f, 0f, 0f), third.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void CopyOfInactiveTemplate_IsInactive_AndWakesWhenActivated()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var template = w.Engine.Objects.CreateTemplate("Puff");
        template.AddComponent<Tuned>();
        template.SetActive(false);
        var copy = w.Engine.Objects.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Tuned>()!.wasCreated);
        // Create runs within this call, with no frame step, as the next assertion shows.
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Tuned>()!.wasCreated);
    }

    [Fact]
    public void DelayedRemoval_HappensAtTheEndOfTheFrameItFallsDue()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var obj = w.Engine.Objects.Create("temp");
        w.Engine.Objects.Destroy(obj, 0.5f);
        // The counts fit a frame time near 1/60: 29 steps make about 0.483, short of the 0.5
        // delay, and 31 make about 0.517, past it. The thirtieth lands on the limit, where
        // rounding could decide, so it is not tested alone.
        w.Host.Step(29);
        Assert.True(obj.IsAlive);
        w.Host.Step(2);
        Assert.False(obj.IsAlive);
        Assert.Null(w.Engine.Objects.Find("temp"));
    }

    [Fact]
    public void Finds_ByTag_ByTypeInChildrenAndParents()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var root = e.Objects.Create("Root");
            var child = e.Objects.Create("Child", root.Transform);
            child.Tag = "Player";
            child.AddComponent<Tuned>();
            e.Objects.Create("Grandchild", child.Transform);
        });
        w.Start();
        var objects = w.Engine.Objects;
        var root = objects.Find("Root")!;
        var grandchild = objects.Find("Root/Child/Grandchild")!;
        Assert.Equal("Child", objects.FindWithTag("Player")!.Name);
        Assert.NotNull(root.GetComponentInChildren<Tuned>());
        // The grandchild has no Tuned itself, so the search must climb to Child.
        Assert.NotNull(grandchild.GetComponentInParent<Tuned>());
        // GetComponent looks only at the object itself, unlike the searches through children and
        // parents.
        Assert.Null(root.GetComponent<Tuned>());
        Assert.Single(objects.FindObjectsOfType<Tuned>());
        // Switching Child off hides it from the tag lookup and from the default child search; only
        // includeInactive still reaches its component.
        objects.Find("Root/Child")!.SetActive(false);
        Assert.Null(objects.FindWithTag("Player"));
        Assert.Null(root.GetComponentInChildren<Tuned>());
        Assert.NotNull(root.GetComponentInChildren<Tuned>(includeInactive: true));
    }
}
