/*
 * Tests that content files become the right live objects. Each test writes JSON into a
 * ContentFolder and calls Start, which loads and installs the content into a fresh engine and then
 * starts the host so that the first listed scene is built. Assertions then look objects up by path
 * and compare their members, or check by identity that references lead to the intended object,
 * copy, template or shared asset. Later scene loads need a host step before their result can be
 * seen.
 */
using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Shared by most tests that place copies. Its paths start at the template's own name, and
    /// buddy points back at its own root, so copies show whether references are redirected. Body
    /// has two Balls, so an override must give an index to reach the second.
    /// </summary>
    const string EnemyTemplate = """
        {
          "tag": "Enemy",
          "layer": 11,
          "components": [
            { "type": "Walker", "fields": { "speed": 1, "follow": { "object": "Enemy/Body" }, "buddy": { "object": "Enemy" } } },
            { "type": "Health", "fields": { "hitPoints": 5 } }
          ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "components": [ { "type": "Ball" }, { "type": "Ball", "fields": { "radius": 2 } } ] }
          ]
        }
        """;

    /// <summary>
    /// Owns one engine and makes the host and the installed content on first use, so each exists
    /// once per run however often it is read.
    /// </summary>
    sealed class Run(ContentFolder folder) : IDisposable
    {
        public Engine Engine { get; } = new(new EngineOptions { Seed = 1 });

        public HeadlessHost Host => host ??= new HeadlessHost(Engine);

        /// <summary>
        /// The first read loads the folder and installs it into the engine; a content error is
        /// therefore thrown from this getter.
        /// </summary>
        public InstalledContent Content => content ??= folder.Load().Install(Engine);

        HeadlessHost? host;
        InstalledContent? content;

        public Run Start()
        {
            // Read only for its effect: the content must be installed before the host starts, or
            // there would be no scene list from the folder to start with.
            _ = Content;
            Host.Start();
            return this;
        }

        /// <summary>
        /// Disposes the engine alone. The folder belongs to the test, whose using statements
        /// release it after the run because it was declared first.
        /// </summary>
        public void Dispose() => Engine.Dispose();
    }

    static Run Start(ContentFolder folder) => new Run(folder).Start();

    /// <summary>
    /// Throws with the path when nothing is found, so a failing test names the missing object
    /// instead of stopping at a null reference.
    /// </summary>
    static SceneObject Find(Engine engine, string path) => engine.Objects.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    [Fact]
    public void Scene_SetsEveryKindOfValue_ByExactName()
    {
        using var folder = new ContentFolder().Scenes(("Main", """
            {
              "objects": [
                {
                  "name": "Walker", "tag": "Enemy", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [
                    { "type": "Walker", "fields": {
                      "speed": 2.5, "steps": -7, "big": 9007199254740993, "small": 255, "precise": 0.1, "brave": true,
                      "label": "Ünï", "screen": [10, 20], "offset": [1, 2, 3], "weights": [1, 2, 3, 4], "facing": [0, 90, 0],
                      "tint": "#FF000080", "gait": "Run", "senses": ["Sight", "Smell"], "optional": 4,
                      "distances": [1, 2.5], "counts": [3, 4], "span": { "min": 1, "max": 2 },
                      "route": [ { "point": [0, 0, 1], "wait": 0.5, "lookAt": { "object": "Walker" } }, { "wait": 2 } ],
                      "Stride": 0.75
                    } },
                    { "type": "Walker", "enabled": false }
                  ]
                },
                {
                  "name": "Canvas",
                  "components": [
                    { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
                    { "type": "CanvasGroup", "fields": { "Alpha": 0.5, "Interactable": false } }
                  ]
                }
              ]
            }
            """));
        using var run = Start(folder);
        var engine = run.Engine;

        var obj = Find(engine, "Walker");
        // The layer is written by name; the project file maps "Ground" to 9.
        Assert.Equal(("Enemy", 9), (obj.Tag, obj.Layer));
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitX, obj.Transform.Forward) < 1e-5f, "rotation [0, 90, 0] turns +z towards +x");
        var walkers = obj.GetComponents<Walker>();
        var w = walkers[0];
        // 9007199254740993 is 2^53 + 1, which a double cannot hold: it would round to ...992.
        // Equality here shows that whole numbers are not read by way of a double.
        Assert.Equal((2.5f, -7, 9007199254740993L, (byte)255, 0.1, true, "Ünï"), (w.speed, w.steps, w.big, w.small, w.precise, w.brave, w.label));
        Assert.Equal((new Vector2(10, 20), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (w.screen, w.offset, w.weights));
        // Angles given for a quaternion field are turned into a rotation as the object's own are,
        // so [0, 90, 0] again takes +z to +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, w.facing)) < 1e-5f);
        // The last pair of digits is alpha: 80 in hexadecimal is 128, which gives 128 / 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), w.tint);
        // A list of names for the flags enum is combined with "or", while a single name sets a
        // plain enum.
        Assert.Equal((Gait.Run, Senses.Sight | Senses.Smell, (int?)4), (w.gait, w.senses, w.optional));
        Assert.Equal([1f, 2.5f], w.distances);
        Assert.Equal([3, 4], w.counts);
        Assert.Equal((1f, 2f), (w.span.min, w.span.max));
        Assert.Equal(2, w.route.Count);
        Assert.Equal((new Vector3(0, 0, 1), 0.5f, obj.Transform), (w.route[0].point, w.route[0].wait, w.route[0].lookAt));
        // The second entry gives only wait, so its point and lookAt keep their default values.
        Assert.Equal((Vector3.Zero, 2f, (Transform?)null), (w.route[1].point, w.route[1].wait, w.route[1].lookAt));
        Assert.Equal(0.75f, w.Stride);
        Assert.True(w.Enabled);
        Assert.False(walkers[1].Enabled);
        // The second Walker has no fields, so it keeps the speed its class starts with and takes
        // nothing from the first Walker's 2.5.
        Assert.Equal(1f, walkers[1].speed);

        var canvas = Find(engine, "Canvas");
        var rect = canvas.GetComponent<RectTransform>()!;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        var group = canvas.GetComponent<CanvasGroup>()!;
        Assert.Equal((0.5f, false), (group.Alpha, group.Interactable));
    }

    [Fact]
    public void References_LeadToObjectsTransformsComponentsTemplatesAndAssets_LaidOutAnywhereInTheFile()
    {
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", EnemyTemplate)
            .Write("assets/Blue.json", """{ "type": "Swatch", "fields": { "label": "blue" } }""")
            .Scenes(("Main", """
                {
                  "objects": [
                    {
                      "name": "Follower",
                      "components": [ { "type": "Walker", "fields": {
                        "target": { "object": "Later" },
                        "follow": { "object": "Player/Hand" },
                        "buddy": { "object": "Player" },
                        "squad": [ { "component": "Player/Hand", "type": "Walker" }, { "object": "Player" }, null ],
                        "points": [ { "object": "Player" }, { "object": "Player/Hand" } ],
                        "spawn": { "template": "Enemy" },
                        "spawnWalker": { "template": "Enemy" },
                        "swatch": { "asset": "Blue" }
                      } } ]
                    },
                    {
                      "name": "Player",
                      "components": [ { "type": "Walker", "fields": { "speed": 3 } } ],
                      "children": [ { "name": "Hand", "components": [ { "type": "Walker", "fields": { "speed": 4 } } ] } ]
                    },
                    { "name": "Later" }
                  ]
                }
                """));
        using var run = Start(folder);
        var engine = run.Engine;
        var content = run.Content;

        var w = Find(engine, "Follower").GetComponent<Walker>()!;
        var player = Find(engine, "Player");
        var hand = Find(engine, "Player/Hand");
        // Follower comes first in the file and Later last, so a reference can be filled in only
        // once the objects it may name exist.
        Assert.Same(Find(engine, "Later"), w.target);
        // The same "object" form gives an object, a transform or a component, depending on the
        // type of the member that receives it.
        Assert.Same(hand.Transform, w.follow);
        Assert.Same(player.GetComponent<Walker>(), w.buddy);
        // An entry may name its component type outright or leave it to the list's element type. A
        // null entry keeps its place, so positions in the list match the file.
        Assert.Equal(new Walker?[] { hand.GetComponent<Walker>(), player.GetComponent<Walker>(), null }, w.squad);
        Assert.Equal([player.Transform, hand.Transform], w.points);
        var template = engine.Templates.Get("Enemy");
        Assert.True(template.IsTemplate);
        // A template reference yields the template itself, not a copy of it, so the scene gains no
        // Enemy from this field.
        Assert.Same(template, w.spawn);
        Assert.Same(template.GetComponent<Walker>(), w.spawnWalker);
        // Identity matters here: the field must hold the very instance that the installed content
        // hands out, not an equal one.
        Assert.Same(content.Asset<Swatch>("Blue"), w.swatch);
        Assert.Equal("blue", w.swatch!.label);
    }

    [Fact]
    public void Placement_CopiesTheTemplate_ThenAppliesItsOverridesAdditionsAndPose()
    {
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", EnemyTemplate)
            .Write("templates/Sleeper.json", """{ "active": false, "components": [ { "type": "Health" } ] }""")
            .Scenes(("Main", """
                {
                  "objects": [
                    { "name": "Player" },
                    {
                      "template": "Enemy", "name": "Boss", "position": [0, 0, 10], "tag": "Obstacle",
                      "overrides": [
                        { "type": "Walker", "fields": { "speed": 4, "target": { "object": "Player" } } },
                        { "path": "Body", "type": "Ball", "index": 1, "fields": { "radius": 3 } },
                        { "path": "Body", "scale": [2, 2, 2] },
                        { "type": "Health", "enabled": false }
                      ],
                      "components": [ { "type": "Cube" } ],
                      "children": [ { "name": "Crown", "components": [ { "type": "Walker", "fields": { "target": { "object": "Boss/Body" } } } ] } ]
                    },
                    { "template": "Enemy", "position": [5, 0, 0] },
                    { "template": "Sleeper" }
                  ]
                }
                """));
        using var run = Start(folder);
        var engine = run.Engine;

        var boss = Find(engine, "Boss");
        var body = Find(engine, "Boss/Body");
        Assert.False(boss.IsTemplate);
        // The placement replaces tag and position; the layer is not mentioned, so 11 still comes
        // from the template.
        Assert.Equal(("Obstacle", 11, new Vector3(0, 0, 10)), (boss.Tag, boss.Layer, boss.Transform.LocalPosition));
        var walker = boss.GetComponent<Walker>()!;
        Assert.Equal(4f, walker.speed);
        Assert.Same(Find(engine, "Player"), walker.target);
        // The template wrote these as Enemy/Body and Enemy. In the copy they must lead to Boss's
        // own parts, or every copy would follow the template.
        Assert.Same(body.Transform, walker.follow);
        Assert.Same(walker, walker.buddy);
        // An override touches only what it names: enabled changes while hitPoints stays at the
        // template's 5.
        Assert.Equal((5, false), (boss.GetComponent<Health>()!.hitPoints, boss.GetComponent<Health>()!.Enabled));
        // Index 1 picks the second Ball, changing 2 to 3; the first keeps its default of 1.
        Assert.Equal([1f, 3f], body.GetComponents<Ball>().Select(b => b.radius));
        // The override for Body gives only a scale, so its position from the template must
        // survive.
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (body.Transform.LocalPosition, body.Transform.LocalScale));
        Assert.NotNull(boss.GetComponent<Cube>());
        // Children added at a placement use the placed name in their paths: Boss/Body, not
        // Enemy/Body.
        Assert.Same(body, Find(engine, "Boss/Crown").GetComponent<Walker>()!.target);

        // The other copy and the template itself keep the template's values.
        var plain = Find(engine, "Enemy");
        Assert.Equal((1f, (SceneObject?)null, "Enemy"), (plain.GetComponent<Walker>()!.speed, plain.GetComponent<Walker>()!.target, plain.Tag));
        Assert.Equal([1f, 2f], Find(engine, "Enemy/Body").GetComponents<Ball>().Select(b => b.radius));
        var template = engine.Templates.Get("Enemy");
        Assert.Equal(1f, template.GetComponent<Walker>()!.speed);
        Assert.Same(template.Transform.Find("Body"), template.GetComponent<Walker>()!.follow);

        // Searches the roots directly, where an inactive object is listed too.
        var sleeper = engine.Objects.Roots.Single(r => r.Name == "Sleeper");
        Assert.False(sleeper.ActiveSelf);
    }

    [Fact]
    public void TemplateInsideTemplate_IsBuiltWithBothFilesReferencesPointingIntoEachCopy()
    {
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", EnemyTemplate)
            .Write("templates/Squad.json", """
                {
                  "components": [ { "type": "Walker", "fields": { "buddy": { "object": "Squad/Leader" }, "follow": { "object": "Squad/Leader/Body" } } } ],
                  "children": [ { "template": "Enemy", "name": "Leader", "position": [1, 0, 0], "overrides": [ { "type": "Walker", "fields": { "speed": 9 } } ] } ]
                }
                """)
            .Write("templates/BigSquad.json", """{ "template": "Squad", "scale": [3, 3, 3] }""")
            .Scenes(("Main", """{ "objects": [ { "template": "Squad", "name": "A" }, { "template": "BigSquad", "name": "B" } ] }"""));
        using var run = Start(folder);
        var engine = run.Engine;

        // A is placed from Squad itself and B from BigSquad, a template that is only a scaled
        // placement of Squad. The same checks must hold at both depths of nesting.
        foreach (var name in new[] { "A", "B" })
        {
            var squad = Find(engine, name);
            var leader = Find(engine, name + "/Leader");
            var leaderWalker = leader.GetComponent<Walker>()!;
            // Squad.json writes this path as Squad/Leader, yet the copies are called A and B: the
            // reference follows the copied structure, not the name.
            Assert.Same(leaderWalker, squad.GetComponent<Walker>()!.buddy);
            Assert.Same(Find(engine, name + "/Leader/Body").Transform, squad.GetComponent<Walker>()!.follow);
            // This one comes from Enemy.json, whose root was renamed to Leader inside Squad, so
            // each file's references are resolved against its own root.
            Assert.Same(Find(engine, name + "/Leader/Body").Transform, leaderWalker.follow);
            Assert.Same(leaderWalker, leaderWalker.buddy);
            // Squad's override of 9 wins over the 1 in Enemy. The position is local, so B's scale
            // of 3 does not alter it.
            Assert.Equal((9f, new Vector3(1, 0, 0)), (leaderWalker.speed, leader.Transform.LocalPosition));
        }
        Assert.Equal(new Vector3(3, 3, 3), Find(engine, "B").Transform.LocalScale);
        // The root is named after its own file, not after the template it places.
        Assert.Equal("BigSquad", engine.Templates.Get("BigSquad").Name);
    }

    [Fact]
    public void GridAndLine_PlaceCopiesWithPredictableNamesAndPositions()
    {
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", EnemyTemplate)
            .Scenes(("Main", """
                {
                  "objects": [
                    { "name": "Crowd", "position": [100, 0, 0], "children": [
                      { "template": "Enemy", "grid": { "count": [3, 2], "spacing": [1.5, 2] }, "position": [1, 0, 1],
                        "overrides": [ { "type": "Health", "fields": { "hitPoints": 7 } } ] } ] },
                    { "template": "Enemy", "name": "Coin", "line": { "count": 3, "to": [0, 0, 10] }, "position": [0, 1, 0] },
                    { "template": "Enemy", "name": "Step", "line": { "count": 2, "step": [1, 0, 0] } },
                    { "template": "Enemy", "name": "Wall", "grid": { "count": [2, 2], "column": [0, 0, 3], "row": [0, 2, 0] }, "position": [-5, 0, 0] }
                  ]
                }
                """));
        using var run = Start(folder);
        var engine = run.Engine;

        var crowd = Find(engine, "Crowd");
        // Names hold (column, row), and the column runs fastest: all of row 0 is made before row
        // 1. Both numbers start at 0.
        Assert.Equal(
            ["Enemy (0,0)", "Enemy (1,0)", "Enemy (2,0)", "Enemy (0,1)", "Enemy (1,1)", "Enemy (2,1)"],
            crowd.Transform.Children.Select(c => c.SceneObject.Name));
        var last = Find(engine, "Crowd/Enemy (2,1)");
        // The grid starts at [1, 0, 1]. Column 2 adds 2 × 1.5 to x and row 1 adds 1 × 2 to z,
        // giving (4, 0, 3).
        Assert.Equal(new Vector3(4, 0, 3), last.Transform.LocalPosition);
        // The parent stands at x 100, and grid positions are local to it, so the world x is 104.
        Assert.Equal(new Vector3(104, 0, 3), last.Transform.Position);
        Assert.All(crowd.Transform.Children, c => Assert.Equal(7, c.SceneObject.GetComponent<Health>()!.hitPoints));
        Assert.Same(Find(engine, "Crowd/Enemy (2,1)/Body").Transform, last.GetComponent<Walker>()!.follow);

        Assert.Equal(new Vector3(0, 1, 0), Find(engine, "Coin (0)").Transform.Position);
        // The count includes both ends, so three coins make two gaps. The middle one is halfway
        // from (0, 1, 0) to (0, 0, 10).
        Assert.Equal(new Vector3(0, 0.5f, 5), Find(engine, "Coin (1)").Transform.Position);
        Assert.Equal(new Vector3(0, 0, 10), Find(engine, "Coin (2)").Transform.Position);
        // With a step there is no end point: copy 1 is one step from the start, which is the
        // origin when no position is given.
        Assert.Equal(new Vector3(1, 0, 0), Find(engine, "Step (1)").Transform.Position);
        // Column and row are full vectors here, so the grid can stand upright: (-5, 0, 0) plus one
        // column (0, 0, 3) plus one row (0, 2, 0).
        Assert.Equal(new Vector3(-5, 2, 3), Find(engine, "Wall (1,1)").Transform.Position);
    }

    [Fact]
    public void Hooks_RunAfterEveryObjectExistsAndEveryMemberIsSet()
    {
        using var folder = new ContentFolder().Scenes(
            ("Main", """{ "objects": [ { "name": "Probe", "components": [ { "type": "Probe", "fields": { "target": { "object": "Later" }, "value": 3 } } ] }, { "name": "Later" } ] }"""),
            ("Second", """{ "objects": [ { "name": "Other" } ] }"""));
        using var run = Start(folder);
        var engine = run.Engine;
        var host = run.Host;

        // Probe records what it sees at creation. Later stands after it in the file, so the text
        // is right only if the objects were made and the members set before the hook ran.
        Assert.Equal("target=Later value=3", Find(engine, "Probe").GetComponent<Probe>()!.SeenAtCreate);
        Assert.Equal(["Main", "Second"], engine.Scenes.List.Names);

        // Scenes are built again, afresh, on every load.
        engine.Scenes.Load("Second");
        // A load asked for from outside takes effect during the step, so the old scene's objects
        // are looked for only afterwards.
        host.Step();
        Assert.Null(engine.Objects.Find("Probe"));
        // Index 0 is Main, the first name in scenes.json.
        engine.Scenes.Load(0);
        host.Step();
        Assert.Equal("target=Later value=3", Find(engine, "Probe").GetComponent<Probe>()!.SeenAtCreate);
    }

    [Fact]
    public void ProjectFile_GivesTagsLayersAndTheFixedStep()
    {
        using var folder = new ContentFolder().Scenes(("Main", """
            {
              // Layers by name or by number; comments are allowed.
              "objects": [ { "name": "Lake", "tag": "Water", "layer": "Water" }, { "name": "Ghost", "layer": 12 }, /* defaults */ { "name": "Plain" } ]
            }
            """));
        using var run = Start(folder);
        var engine = run.Engine;
        var content = run.Content;

        var project = content.Content.Project;
        Assert.Equal(0.025f, engine.Time.FixedDeltaTime);
        Assert.Equal(("Water", 4), (Find(engine, "Lake").Tag, Find(engine, "Lake").Layer));
        // Layer 12 has no name in the project file; a number is accepted without one.
        Assert.Equal(12, Find(engine, "Ghost").Layer);
        Assert.Equal((SceneObject.Untagged, 0), (Find(engine, "Plain").Tag, Find(engine, "Plain").Layer));
        // Lookups go both ways, and a number without a name gives null: 10 is used in an ignored
        // pair but is not named.
        Assert.Equal((8, "Block", (string?)null), (project.LayerNumber("Player"), project.LayerName(11), project.LayerName(10)));
        Assert.True(project.HasTag("AllyObstacle"));
        Assert.False(project.HasTag("Boss"));
        // Names in the pairs are turned into numbers and the written order is kept, so [12,
        // "Player"] becomes (12, 8).
        Assert.Equal([(10, 10), (12, 8)], project.IgnoredLayerPairs);
    }

    [Fact]
    public void Assets_AreMadeOnceAndShared_AndMayReferToAssetsAndTemplates()
    {
        using var folder = new ContentFolder()
            .Write("templates/Enemy.json", EnemyTemplate)
            .Write("assets/Blue.json", """{ "type": "Swatch", "fields": { "colors": ["#0000FF", "#000080"], "fallback": { "asset": "Navy" }, "spawn": { "template": "Enemy" } } }""")
            .Write("assets/Navy.json", """{ "type": "Swatch", "fields": { "label": "navy", "fallback": { "asset": "Blue" } } }""")
            .Write("assets/Plain.json", """{ "type": "Tune" }""")
            .Scenes(("Main", """
                { "objects": [
                  { "name": "A", "components": [ { "type": "Walker", "fields": { "swatch": { "asset": "Blue" } } } ] },
                  { "name": "B", "components": [ { "type": "Walker", "fields": { "swatch": { "asset": "Blue" } } } ] }
                ] }
                """));
        using var run = Start(folder);
        var engine = run.Engine;
        var content = run.Content;

        var blue = content.Asset<Swatch>("Blue");
        var navy = content.Asset<Swatch>("Navy");
        // Both scene objects must hold the one instance, so a change to a shared asset is seen by
        // each of its users.
        Assert.Same(blue, Find(engine, "A").GetComponent<Walker>()!.swatch);
        Assert.Same(blue, Find(engine, "B").GetComponent<Walker>()!.swatch);
        Assert.Equal([Color.Blue, new Color(0, 0, 128f / 255f)], blue.colors);
        Assert.Same(navy, blue.fallback);
        // Blue and Navy name each other. Such a ring can be closed only if an asset may be
        // referred to before its own fields are complete.
        Assert.Same(blue, navy.fallback);
        Assert.Same(engine.Templates.Get("Enemy"), blue.spawn);
        // The file gives no fields, so pitch keeps the value its class starts with.
        Assert.Equal(1f, content.Asset<Tune>("Plain").pitch);
        // The lookup needs the type to match as well as the name: Blue exists, but as a Swatch,
        // and counts as not found.
        Assert.Throws<KeyNotFoundException>(() => content.Asset<Tune>("Blue"));
    }
}
