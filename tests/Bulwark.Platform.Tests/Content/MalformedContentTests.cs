/*
 * Loads content sets with one bad file each and checks that the load is refused as a whole: one
 * problem, at the exact file, line and column, and an engine left as it was. Good is a complete
 * valid set, and a row of Cases names the file to write over it, the new text and the problem to
 * expect. Separate tests load Good by itself and pin the form of the message. Rows depend on what
 * Good holds, so a change there can shift or remove the problems they look for.
 */
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Content;

public class MalformedContentTests
{
    // A good content set; each case below replaces one of its files.
    static readonly (string File, string Text)[] Good =
    [
        ("scenes.json", """{ "scenes": ["Main"] }"""),
        ("scenes/Main.json", """
            {
              "objects": [
                { "name": "Player", "tag": "Player", "layer": "Player", "components": [ { "type": "Walker", "fields": { "speed": 2 } } ] },
                { "template": "Enemy", "position": [0, 0, 5] }
              ]
            }
            """),
        ("templates/Enemy.json", """
            {
              "tag": "Enemy",
              "components": [ { "type": "Walker" }, { "type": "Health" } ],
              "children": [ { "name": "Body", "components": [ { "type": "Ball" } ] } ]
            }
            """),
        ("templates/Bare.json", """{ "components": [ { "type": "Health" } ] }"""),
        ("templates/Left.json", """{ "children": [ { "template": "Right" } ] }"""),
        ("templates/Right.json", """{ "components": [ { "type": "Health" } ] }"""),
        ("assets/Blue.json", """{ "type": "Swatch", "fields": { "colors": ["#0000FF"] } }"""),
        ("assets/Song.json", """{ "type": "Tune" }"""),
    ];

    /// <summary>A scene whose Player has one Walker with these fields.</summary>
    static string WalkerFields(string fields) => $$"""{ "objects": [ { "name": "Player", "components": [ { "type": "Walker", "fields": { {{fields}} } } ] }, { "template": "Enemy" } ] }""";

    /// <summary>
    /// Relative to the content folder, as the paths in Good and in the rows are. Problems carry
    /// "content/" in front, which the test adds before it compares.
    /// </summary>
    const string Main = "scenes/Main.json";

    // Case, file replaced, its text, file blamed ("" for the same), line, column, part of the message.
    public static readonly TheoryData<string, string, string, string, int, int, string> Cases = new()
    {
        // Malformed JSON and truncations.
        { "missing comma", Main, """{ "objects": [ { "name": "A" } { "name": "B" } ] }""", "", 1, 32, "malformed JSON: '{' is invalid after a value" },
        { "trailing comma", Main, "{ \"objects\": [],\n}", "", 2, 1, "malformed JSON: a comma before the closing bracket" },
        { "truncated inside an object", Main, "{\n  \"objects\": [\n    { \"name\": \"A\"", "", 3, 18, "the file ends before the object opened at line 3, column 5 is closed" },
        { "truncated after a key", Main, "{ \"objects\"", "", 1, 12, "the file ends before the object opened at line 1, column 1 is closed" },
        { "truncated inside a string", Main, "{ \"objects\": [ { \"name\": \"Pla", "", 1, 30, "malformed JSON" },
        { "empty file", Main, "", "", 0, 0, "the file is empty" },
        { "two values", Main, "{ \"objects\": [] } {}", "", 1, 19, "there is more after the closing brace" },
        { "repeated key", Main, """{ "objects": [], "objects": [] }""", "", 1, 18, "the key \"objects\" appears twice" },
        { "not an object", Main, "[1, 2]", "", 1, 1, "the file holds one JSON object; found a list" },

        // Types and fields.
        { "unknown component type", Main, """{ "objects": [ { "name": "A", "components": [ { "type": "Walkr" } ] } ] }""", "", 1, 57, "unknown component type 'Walkr' (did you mean 'Walker'?)" },
        { "type of another assembly", Main, """{ "objects": [ { "name": "A", "components": [ { "type": "System.Object" } ] } ] }""", "", 1, 57, "unknown component type 'System.Object'" },
        { "abstract component type", Main, """{ "objects": [ { "name": "A", "components": [ { "type": "Shape" } ] } ] }""", "", 1, 57, "component type 'Shape' is abstract" },
        { "unknown field", Main, WalkerFields("\"sped\": 3"), "", 1, 84, "unknown field 'sped' on Walker (did you mean 'speed'?)" },
        { "read-only property", Main, WalkerFields("\"Computed\": 3"), "", 1, 84, "'Computed' of Walker cannot be set from a file: it is read-only" },
        { "unknown field of a nested object", Main, WalkerFields("\"span\": { \"mid\": 1 }"), "", 1, 94, "unknown field 'mid' on Span" },

        // Values of the wrong kind.
        { "string for a number", Main, WalkerFields("\"speed\": \"fast\""), "", 1, 93, "'speed' of Walker expects a number; found the string \"fast\"" },
        { "two numbers for a vector", Main, WalkerFields("\"offset\": [1, 2]"), "", 1, 94, "'offset' of Walker expects a list of 3 numbers [x, y, z]; found a list of 2 items" },
        { "unknown enumeration value", Main, WalkerFields("\"gait\": \"Fly\""), "", 1, 92, "\"Fly\" is none of its values (Walk, Run, Crawl)" },
        { "fraction for a whole number", Main, WalkerFields("\"steps\": 2.5"), "", 1, 93, "takes a whole number; found 2.5" },
        { "whole number out of range", Main, WalkerFields("\"small\": 256"), "", 1, 93, "'small' of Walker is a byte, from 0 to 255; 256 is out of range" },
        { "bad colour", Main, WalkerFields("\"tint\": \"#12345\""), "", 1, 92, "expects a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "null for a number", Main, WalkerFields("\"speed\": null"), "", 1, 93, "is a float and cannot be null" },
        { "string for a reference", Main, WalkerFields("\"target\": \"Player\""), "", 1, 94, "expects a reference {\"object\": \"Path/To/Object\"}" },
        { "type a file cannot set", Main, WalkerFields("\"notSettable\": {}"), "", 1, 99, "which a content file cannot set" },
        { "item of a list", Main, WalkerFields("\"distances\": [1, true]"), "", 1, 101, "item 2 of 'distances' of Walker expects a number; found true" },

        // References that lead nowhere.
        { "no such object", Main, WalkerFields("\"target\": { \"object\": \"Nobody\" }"), "", 1, 106, "the reference 'Nobody' leads nowhere: the scene has no object 'Nobody'" },
        { "no such child", Main, WalkerFields("\"target\": { \"object\": \"Player/Hand\" }"), "", 1, 106, "'Player' has no child 'Hand'" },
        { "no such component", Main, WalkerFields("\"buddy\": { \"component\": \"Enemy/Body\", \"type\": \"Walker\" }"), "", 1, 108, "'Enemy/Body' has no Walker component" },
        { "no such template", Main, WalkerFields("\"spawn\": { \"template\": \"Ghost\" }"), "", 1, 107, "there is no template 'Ghost'" },
        { "template without the component", Main, WalkerFields("\"spawnWalker\": { \"template\": \"Bare\" }"), "", 1, 113, "template 'Bare' has no Walker component on its root" },
        { "no such asset", Main, WalkerFields("\"swatch\": { \"asset\": \"Red\" }"), "", 1, 105, "there is no asset 'Red'" },
        { "asset of another kind", Main, WalkerFields("\"swatch\": { \"asset\": \"Song\" }"), "", 1, 105, "asset 'Song' is a Tune" },
        { "override of a missing child", Main, """{ "objects": [ { "template": "Enemy", "overrides": [ { "path": "Head", "active": false } ] } ] }""", "", 1, 64, "has no child 'Head'" },
        { "override of a missing component", Main, """{ "objects": [ { "template": "Enemy", "overrides": [ { "type": "Ball", "fields": {} } ] } ] }""", "", 1, 64, "'Enemy' has no Ball component" },
        { "asset referring to a scene object", "assets/Blue.json", """{ "type": "Swatch", "fields": { "spawn": { "object": "Player" } } }""", "", 1, 54, "an asset cannot refer to the objects of a scene" },
        { "reference outside the template", "templates/Enemy.json", """{ "components": [ { "type": "Walker", "fields": { "target": { "object": "Player" } } } ] }""", "", 1, 73, "paths in this template start with its name, 'Enemy'" },

        // Two objects with the same path.
        { "same name twice", Main, """{ "objects": [ { "name": "A" }, { "name": "B" }, { "name": "A" } ] }""", "", 1, 50, "two objects have the path 'A' (the other is the entry at line 1, column 16)" },
        { "grid copy and an object", Main, """{ "objects": [ { "template": "Enemy", "grid": { "count": [2, 2], "spacing": [1, 1] } }, { "name": "Enemy (1,1)" } ] }""", "", 1, 89, "two objects have the path 'Enemy (1,1)'" },
        { "grid with two kinds of step", Main, """{ "objects": [ { "template": "Enemy", "grid": { "count": [2, 2], "spacing": [1, 1], "row": [0, 1, 0] } } ] }""", "", 1, 47, "a grid gives either \"spacing\": [x, z] or both \"column\" and \"row\" steps" },
        { "child added over a template's", Main, """{ "objects": [ { "template": "Enemy", "children": [ { "name": "Body" } ] } ] }""", "", 1, 53, "two objects have the path 'Enemy/Body': the copy of template 'Enemy' has one already" },
        { "same child in a template", "templates/Bare.json", """{ "children": [ { "name": "Arm" }, { "name": "Arm" } ] }""", "", 1, 36, "two objects have the path 'Bare/Arm'" },

        // Templates that include themselves.
        { "template includes itself", "templates/Bare.json", """{ "children": [ { "name": "Inner", "children": [ { "template": "Bare" } ] } ] }""", "", 1, 64, "template 'Bare' includes itself" },
        { "templates include each other", "templates/Right.json", """{ "children": [ { "template": "Left" } ] }""", "", 1, 31, "template 'Left' includes itself: Left → Right → Left" },

        // What a file must contain, and names the project must know.
        { "scene without objects", Main, "{}", "", 1, 1, "this scene has no \"objects\" list" },
        { "object without a name", Main, """{ "objects": [ { "tag": "Enemy" } ] }""", "", 1, 16, "this object has no \"name\"" },
        { "unknown key in an entry", Main, """{ "objects": [ { "name": "A", "possition": [0, 0, 0] } ] }""", "", 1, 31, "unknown key \"possition\" in an object entry (did you mean 'position'?)" },
        { "unknown tag", Main, """{ "objects": [ { "name": "A", "tag": "Boss" } ] }""", "", 1, 38, "unknown tag 'Boss'" },
        { "unknown layer", Main, """{ "objects": [ { "name": "A", "layer": "Lava" } ] }""", "", 1, 40, "unknown layer 'Lava'" },
        { "layer out of range", Main, """{ "objects": [ { "name": "A", "layer": 32 } ] }""", "", 1, 40, "a layer is a number from 0 to 31" },
        { "column counts characters", Main, """{ "objects": [ { "name": "Ünïcödé", "tag": "Boss" } ] }""", "", 1, 44, "unknown tag 'Boss'" },
        { "asset without a kind", "assets/Blue.json", """{ "fields": {} }""", "", 1, 1, "this asset has no \"type\"" },
        { "unknown asset kind", "assets/Blue.json", """{ "type": "Swatchh" }""", "", 1, 11, "unknown asset kind 'Swatchh' (did you mean 'Swatch'?)" },
        { "scene list naming a missing scene", "scenes.json", """{ "scenes": ["Main", "Level9"] }""", "", 1, 22, "there is no scene 'Level9'" },
        { "empty scene list", "scenes.json", """{ "scenes": [] }""", "", 1, 13, "the scene list is empty" },
        { "project without tags", "project.json", """{ "layers": {}, "fixedStep": 0.02 }""", "", 1, 1, "the project file has no \"tags\"" },
        { "project with a shared layer number", "project.json", """{ "layers": { "A": 3, "B": 3 }, "tags": [], "fixedStep": 0.02 }""", "", 1, 28, "layers 'A' and 'B' both have the number 3" },
        { "project with no step", "project.json", """{ "layers": {}, "tags": [], "fixedStep": 0 }""", "", 1, 42, "more than 0 and at most 1" },
        { "stray file", "misc/notes.json", "{}", "", 0, 0, "not a content file" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadFile_IsRejectedWhole_NamingFileLineAndColumn_AndLeavesTheEngineAsItWas(
        string name, string file, string text, string blamed, int line, int column, string fragment)
    {
        using var folder = new ContentFolder();
        foreach (var (f, t) in Good) folder.Write(f, t);
        // Has to follow the loop, since the last text written to a path is the one that counts. A
        // path that Good lacks, such as misc/notes.json, adds a file instead of replacing one.
        folder.Write(file, text);
        using var engine = new Engine();
        // Taken before the load, so that the check below can tell whether the engine still holds
        // this very list or was given another.
        var list = engine.Scenes.List;

        // The load has to throw, and the exception carries the problems that the checks below look
        // into.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadInto(engine, folder.Directory, ContentFolder.Assemblies));

        // One mistake, one problem, even where several files take part: the circle of Left and
        // Right is reported once, in Right.json, and not again for Left.
        var problem = Assert.Single(e.Problems);
        // Only a fragment is compared, so the rest of a message may be reworded without touching
        // the table. The row's name goes into the failure text, as the rows share this one method.
        Assert.True(problem.Message.Contains(fragment, StringComparison.Ordinal), $"{name}: {problem}");
        // An empty blamed means that the replaced file is also the one to be named. Comparing a
        // tuple shows all three parts at once when one of them differs.
        Assert.Equal(("content/" + (blamed.Length > 0 ? blamed : file), line, column), (problem.File, problem.Line, problem.Column));
        // With a single problem, the exception's message is that problem's text and nothing more.
        Assert.Equal(problem.ToString(), e.Message);
        // Both checks are needed: the first fails if the load put a new list in the engine, the
        // second if it filled the old one.
        Assert.Same(list, engine.Scenes.List);
        Assert.Equal(0, list.Count);
        Assert.Empty(engine.Templates.Names);
        // The step of a new engine, which a refused project file must not change. Rows that
        // replace project.json make this more than a formality, as that file carries "fixedStep".
        // If the engine's starting step changes, this number must change with it.
        Assert.Equal(0.02f, engine.Time.FixedDeltaTime);
        // Nothing from the scene may exist either, including entries that come before the bad one
        // and are right in themselves.
        Assert.Empty(engine.Objects.Roots);
    }

    /// <summary>
    /// Guards the table above. A mistake in Good would turn up in the rows as an extra problem and
    /// fail them for a reason that is not theirs; this test failing as well shows that the shared
    /// set is at fault.
    /// </summary>
    [Fact]
    public void GoodSet_OfTheTable_Loads()
    {
        using var folder = new ContentFolder();
        foreach (var (f, t) in Good) folder.Write(f, t);
        var set = folder.Load();
        Assert.Equal(["Main"], set.SceneNames);
        // The names are compared in order. Good writes Enemy before Bare, so this expects them
        // sorted and not in the order of writing. The assets Blue and Song must not appear among
        // them.
        Assert.Equal(["Bare", "Enemy", "Left", "Right"], set.TemplateNames);
    }

    /// <summary>
    /// Pins the form file:line:column: message, which the table does not, since it compares the
    /// parts of a problem separately.
    /// </summary>
    [Fact]
    public void Message_ReadsFileLineColumnAndWhat()
    {
        // The line breaks are written out so that the place can be counted: the third line has
        // four spaces, then { "name": "A", "tag": and a space, which puts "Boss" at column 27.
        using var folder = new ContentFolder().Scenes(("Main", "{\n  \"objects\": [\n    { \"name\": \"A\", \"tag\": \"Boss\" }\n  ]\n}"));
        var e = folder.Reject();
        // StartsWith leaves the message free to go on after the tag, while everything from the
        // path up to it must match exactly.
        Assert.StartsWith("content/scenes/Main.json:3:27: unknown tag 'Boss'", e.Message);
    }
}
