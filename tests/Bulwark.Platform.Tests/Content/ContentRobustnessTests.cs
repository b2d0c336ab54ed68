/*
 * Runs the content checker over small folders of JSON with mistakes planted in them, and compares
 * the file, line, column and message of what it reports. Folder lays down a valid set first and
 * then a case's files over it, so a reported problem traces back to the case. CheckAll takes the
 * directory and the assemblies whose types the JSON may name, and returns its problems as a list
 * rather than throwing. Lines and columns count from 1 and spaces count too, so reformatting a
 * case's text moves the places expected of it.
 */
using Bulwark.Platform.Content;

namespace Bulwark.Platform.Tests.Content;

/// <summary>What no content file may do: hide its second problem, blame its users, make objects without end, or break a level with a value.</summary>
public class ContentRobustnessTests
{
    /// <summary>
    /// The base is one template with a child, one scene that places it and the list that names the
    /// scene. The case's files are written last because a later Write to a path replaces the
    /// earlier text; the other way round the base would hide the mistake. The caller owns the
    /// folder and disposes it.
    /// </summary>
    static ContentFolder Folder(params (string File, string Text)[] files)
    {
        var folder = new ContentFolder();
        folder.Write("templates/Enemy.json", """{ "tag": "Enemy", "components": [ { "type": "Walker" } ], "children": [ { "name": "Body" } ] }""");
        folder.Write("scenes.json", """{ "scenes": ["Main"] }""");
        folder.Write("scenes/Main.json", """{ "objects": [ { "template": "Enemy" } ] }""");
        foreach (var (file, text) in files) folder.Write(file, text);
        return folder;
    }

    /// <summary>
    /// Turns problems into one string such as "scenes.json:1:22 scenes.json:1:32", dropping the
    /// "content/" prefix. The order of the list is kept, so comparing the string checks the order
    /// and the number of problems as well as their places.
    /// </summary>
    static string Places(IEnumerable<ContentProblem> problems) => string.Join(" ", problems.Select(p => $"{p.File.Replace("content/", "")}:{p.Line}:{p.Column}"));

    // The file, its text, the places of every problem, one fragment of each message in order.
    public static readonly TheoryData<string, string, string, string> EveryProblem = new()
    {
        {
            "scenes/Main.json", """
            { "objects": [
              { "name": "A", "tag": "Boss", "layer": "Lava" },
              { "name": "B", "components": [ { "type": "Walkr" }, { "type": "Walker", "fields": { "sped": 1, "steps": "two" } } ] },
              { "name": "C", "position": [0, 0] }
            ] }
            """,
            "scenes/Main.json:2:25 scenes/Main.json:2:42 scenes/Main.json:3:44 scenes/Main.json:3:87 scenes/Main.json:3:107 scenes/Main.json:4:30",
            "tag 'Boss'|layer 'Lava'|'Walkr'|'sped'|'steps'|\"position\""
        },
        {
            "scenes/Main.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Picky", "fields": { "Size": -1 } } ] },
              { "name": "B", "components": [ { "type": "Picky", "fields": { "Size": -2 } } ] }
            ] }
            """,
            "scenes/Main.json:2:73 scenes/Main.json:3:73",
            "refused the value: a size cannot be negative|refused the value: a size cannot be negative"
        },
        {
            "scenes/Main.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "Walker", "fields": { "target": { "object": "Nope" }, "follow": { "object": "A/Gone" } } } ] }
            ] }
            """,
            "scenes/Main.json:2:88 scenes/Main.json:2:120",
            "no object 'Nope'|no child 'Gone'"
        },
        {
            "scenes.json", """{ "scenes": ["Main", "Level9", 3] }""",
            "scenes.json:1:22 scenes.json:1:32",
            "make content/scenes/Level9.json or take the name out of this list|named by a string"
        },
        {
            "templates/Enemy.json", """{ "tag": "Boss", "components": [ { "type": "Walker", "fields": { "speed": "fast", "brave": 1 } } ] }""",
            "templates/Enemy.json:1:10 templates/Enemy.json:1:75 templates/Enemy.json:1:92",
            "tag 'Boss'|'speed'|'brave'"
        },
    };

    [Theory]
    [MemberData(nameof(EveryProblem))]
    public void EveryProblemOfAFile_IsReported_InFileOrder(string file, string text, string places, string fragments)
    {
        using var folder = Folder((file, text));

        var problems = ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies);

        // Must stay ahead of the fragment check: Zip stops at the shorter sequence, so a missing
        // or extra problem is only caught here.
        Assert.Equal(places, Places(problems));
        Assert.All(problems.Zip(fragments.Split('|')), pair => Assert.Contains(pair.Second, pair.First.Message));
        // Refusing the folder has to give the same problems in the same order as checking it, so a
        // loader that stops at the first mistake fails here.
        Assert.Equal(problems, folder.Reject().Problems);
    }

    /// <summary>
    /// Each broken Enemy keeps its tag, its Walker and its Body child, so the paths and overrides
    /// that reach into it from the other files would still be right. That leaves one real mistake
    /// per row, and any second problem is blame passed on to a file that merely uses the template.
    /// </summary>
    [Theory]
    [InlineData("an unknown field", """{ "tag": "Enemy", "components": [ { "type": "Walker", "fields": { "sped": 1 } } ], "children": [ { "name": "Body" } ] }""")]
    [InlineData("a bad key", """{ "tag": "Enemy", "bogus": 1, "components": [ { "type": "Walker" } ], "children": [ { "name": "Body" } ] }""")]
    [InlineData("a path into nothing", """{ "tag": "Enemy", "components": [ { "type": "Walker", "fields": { "target": { "object": "Enemy/Nope" } } } ], "children": [ { "name": "Body" } ] }""")]
    [InlineData("a refused value", """{ "tag": "Enemy", "components": [ { "type": "Walker" }, { "type": "Picky", "fields": { "Size": -1 } } ], "children": [ { "name": "Body" } ] }""")]
    public void ABadTemplate_GivesItsOwnMessageOnce_AndTheScenesAndTemplatesThatUseItAreNotBlamed(string why, string enemy)
    {
        // Chaser includes Enemy; the scenes reach into both through overrides and paths.
        using var folder = Folder(
            ("templates/Enemy.json", enemy),
            ("templates/Chaser.json", """{ "template": "Enemy", "overrides": [ { "type": "Walker", "fields": { "brave": true } } ] }"""),
            ("scenes.json", """{ "scenes": ["Main", "Second", "Third"] }"""),
            ("scenes/Main.json", """{ "objects": [ { "template": "Chaser", "overrides": [ { "path": "Body", "tag": "Enemy" }, { "type": "Walker", "fields": { "speed": 3 } } ] } ] }"""),
            ("scenes/Second.json", """{ "objects": [ { "template": "Chaser", "line": { "count": 4, "step": [1, 0, 0] } }, { "name": "Eye", "components": [ { "type": "Walker", "fields": { "follow": { "object": "Chaser (2)/Body" } } } ] } ] }"""),
            ("scenes/Third.json", """{ "objects": [ { "template": "Enemy", "overrides": [ { "type": "Walker", "fields": { "speed": 3 } } ] } ] }"""));

        var problems = ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies);

        // Enemy is reached directly by Third, and through Chaser by Main and by the four copies in
        // Second, yet its mistake may be listed only once.
        var problem = Assert.Single(problems);
        // Assert.True is used for its message, which names the row and prints the problem when the
        // wrong file is blamed.
        Assert.True(problem.File == "content/templates/Enemy.json", $"{why}: {string.Join("; ", problems)}");
    }

    // The scene's objects, where the refusal is, and its message.
    public static readonly TheoryData<string, string, string, string> Caps = new()
    {
        { "a grid past the limit", """[ { "template": "Trio", "grid": { "count": [300, 300], "spacing": [1, 1] } } ]""", "1:46", "this entry makes 270,000 objects" },
        {
            "three lines that add up",
            """[ { "template": "Enemy", "line": { "count": 45000, "step": [1, 0, 0] } }, { "name": "Row", "template": "Enemy", "line": { "count": 45000, "step": [1, 0, 0] } }, { "name": "Last", "template": "Enemy", "line": { "count": 20000, "step": [1, 0, 0] } } ]""",
            "1:222", "brings the objects of the file to 220,000"
        },
        { "nested copies: 10^10 objects", """[ { "template": "Horde", "grid": { "count": [100000, 1], "spacing": [1, 1] } } ]""", "1:47", "this entry makes 9,000,100,000 objects" },
    };

    /// <summary>
    /// The sums behind the rows: Trio is itself and two children, so 300 × 300 copies make 90,000 ×
    /// 3 = 270,000 objects. Enemy is two objects, so the three lines make 90,000, 90,000 and
    /// 40,000; the first two stay at 180,000 and the third, at column 222, brings the total to
    /// 220,000. The place is the opening brace of the "grid" or "line" value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caps))]
    public void TheObjectsOfAScene_AreCapped_AtThePlacementThatGoesPast_BeforeAnythingIsMade(string why, string objects, string place, string fragment)
    {
        // A horde is 45,000 enemies of two objects each, and itself: 90,001 objects.
        using var folder = Folder(
            ("templates/Horde.json", """{ "children": [ { "template": "Enemy", "grid": { "count": [300, 150], "spacing": [1, 1] } } ] }"""),
            ("templates/Trio.json", """{ "children": [ { "name": "A" }, { "name": "B" } ] }"""),
            ("scenes/Main.json", $$"""{ "objects": {{objects}} }"""));

        // The last row comes to 100,000 × 90,001 = 9,000,100,000, which does not fit in 32 bits,
        // so the count needs a wider type to come out right. It also has to be worked out from the
        // numbers in the files, as making that many objects first would exhaust memory before
        // anything was reported.
        var problem = Assert.Single(ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies));

        Assert.True($"{problem.Line}:{problem.Column}" == place, $"{why}: {problem}");
        Assert.Contains(fragment, problem.Message);
        // Each row must state the limit too, whether one entry goes past it alone or several do
        // together.
        Assert.Contains("a scene makes at most 200,000", problem.Message);
    }

    /// <summary>
    /// The rows sit on both sides of the ranges declared on Pool. For poolSize both ends are
    /// allowed, so 1 and 1000 pass while 0 and 1001 do not. For step the lower end is left out, so
    /// 0 is refused but 0.001 passes, and 60 is still allowed. A null expectation means the values
    /// must be accepted.
    /// </summary>
    [Theory]
    [InlineData("\"poolSize\": 0", "'poolSize' of Pool is from 1 to 1000; 0 would break the level")]
    [InlineData("\"poolSize\": 1001", "'poolSize' of Pool is from 1 to 1000; 1001 would break the level")]
    [InlineData("\"step\": 0", "'step' of Pool is more than 0 and at most 60; 0 would break the level")]
    [InlineData("\"step\": -0.5", "'step' of Pool is more than 0 and at most 60")]
    [InlineData("\"poolSize\": 1, \"step\": 60", null)]
    [InlineData("\"poolSize\": 1000, \"step\": 0.001", null)]
    public void ValuesThatBreakALevel_AreRefusedWithTheirRange(string fields, string? expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay as
        // JSON.
        using var folder = Folder(("scenes/Main.json", $$"""{ "objects": [ { "name": "Effects", "components": [ { "type": "Pool", "fields": { {{fields}} } } ] } ] }"""));
        var problems = ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies);
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(expected, Assert.Single(problems).Message);
    }

    /// <summary>
    /// The same kind of range check on an asset rather than a component. The last row puts the bad
    /// number inside a list item, and the message must then name Burst, the type that holds the
    /// member, and not ParticleSettings around it.
    /// </summary>
    [Theory]
    [InlineData("\"maxParticles\": 0", "'maxParticles' of ParticleSettings is from 1 to 100000")]
    [InlineData("\"duration\": 0", "'duration' of ParticleSettings is more than 0 and at most 3600")]
    [InlineData("\"rateOverTime\": 1e9", "'rateOverTime' of ParticleSettings is from 0 to 100000")]
    [InlineData("\"bursts\": [ { \"time\": 0, \"count\": -3 } ]", "'count' of Burst is from 0 to 100000")]
    public void TheParticleSettingsThatBreakAnEffect_HaveRanges(string fields, string expected)
    {
        // No scene refers to this asset, so the checker must read asset files for themselves and
        // not only when something uses them.
        using var folder = Folder(("assets/Sparks.json", $$"""{ "type": "ParticleSettings", "fields": { {{fields}} } }"""));
        Assert.Contains(expected, Assert.Single(ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies)).Message);
    }

    // Members that are only wrong together: the asset is refused at the member that breaks it, so the level that shows
    // the effect can never fail on it.
    [Theory]
    [InlineData("\"startLifetime\": { \"max\": 1 }", "1:60", "'startLifetime' of ParticleSettings refused the value: startLifetime must be at least 0.0001 (its min is 0)")]
    [InlineData("\"startSize\": { \"min\": 2, \"max\": 1 }", "1:56", "startSize needs a finite min no greater than its max (it has 2 to 1)")]
    [InlineData("\"duration\": 2, \"bursts\": [ { \"time\": 3, \"count\": 5 } ]", "1:68", "burst 0 is at 3 s, outside the cycle of 2 s")]
    public void ParticleSettingsThatCouldNeverPlay_AreRefusedAtTheStart(string fields, string place, string expected)
    {
        using var folder = Folder(("assets/Sparks.json", $$"""{ "type": "ParticleSettings", "fields": { {{fields}} } }"""));
        var problem = Assert.Single(ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies));
        Assert.Contains(expected, problem.Message);
        // The place tells which member takes the blame. In the burst row the duration's value is
        // at column 55, but 68 is expected, where the "bursts" list opens: a burst at 3 s is what
        // falls outside the 2 s already given.
        Assert.Equal(place, $"{problem.Line}:{problem.Column}");
    }
}
