/*
 * Tests that bad content is reported in full and that a refused load changes nothing in the
 * engine. Each test writes a small ContentFolder and passes it to ContentChecker, which returns or
 * prints problems, or to ContentLoader, which throws a ContentException carrying the same list.
 * Two tests also call ContentValidator and install its set directly, to reach the failures that
 * come when a template or scene is actually built.
 */
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void CheckAll_ReportsEveryProblemOfEachBadFile_WithoutBlamingFilesThatUseABrokenOne()
    {
        using var folder = new ContentFolder()
            .Write("assets/Blue.json", """{ "type": "Paint" }""")
            .Write("templates/Enemy.json", "{ \"components\": [")
            // Uses the broken template and the broken asset, and is otherwise right: not blamed.
            .Write("scenes/Main.json", """
                { "objects": [
                  { "template": "Enemy", "overrides": [ { "path": "Body", "type": "Ball", "fields": { "radius": 2 } } ] },
                  { "name": "A", "components": [ { "type": "Walker", "fields": { "swatch": { "asset": "Blue" }, "target": { "object": "Enemy/Body" } } } ] }
                ] }
                """)
            .Write("scenes/Other.json", """{ "objects": [ { "name": "A", "tag": "Boss", "layer": "Lava" } ] }""")
            .Write("scenes.json", """{ "scenes": ["Main", "Other"] }""");

        var problems = ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies);

        // Problems come ordered by file, and within Other.json in the order they stand there, tag
        // before layer. Main.json is absent although it uses both broken files.
        Assert.Equal(["content/assets/Blue.json", "content/scenes/Other.json", "content/scenes/Other.json", "content/templates/Enemy.json"], problems.Select(p => p.File));
        Assert.Contains("unknown asset kind 'Paint'", problems[0].Message);
        Assert.Contains("unknown tag 'Boss'", problems[1].Message);
        Assert.Contains("unknown layer 'Lava'", problems[2].Message);
        Assert.Contains("the file ends before the list opened", problems[3].Message);

        var e = folder.Reject();
        Assert.Equal(problems, e.Problems);
        // The exception's message has one line per problem, so four problems give four lines.
        Assert.Equal(4, e.Message.Split(Environment.NewLine).Length);
    }

    [Fact]
    public void Run_PrintsEachProblemAndFails_OrSaysAllIsWell()
    {
        using var bad = new ContentFolder().Scenes(("Main", """{ "objects": [ { "name": "A", "tag": "Boss" } ] }"""));
        using var good = new ContentFolder().Scenes(("Main", """{ "objects": [ { "name": "A" } ] }"""));

        var output = new StringWriter();
        Assert.Equal(1, ContentChecker.Run(bad.Directory, ContentFolder.Assemblies, output));
        // Line and column count from 1 and point at the offending value: the opening quote of
        // "Boss" is the 38th character.
        Assert.StartsWith("content/scenes/Main.json:1:38: unknown tag 'Boss'", output.ToString());

        // A fresh writer is needed because StartsWith looks at the beginning of the whole output.
        output = new StringWriter();
        Assert.Equal(0, ContentChecker.Run(good.Directory, ContentFolder.Assemblies, output));
        Assert.StartsWith("content ok", output.ToString());
    }

    [Fact]
    public void MissingFolderOrFiles_AreProblems()
    {
        Assert.Contains("does not exist", Assert.Single(ContentChecker.CheckAll("/nonexistent/content", [])).Message);

        // Without the project file the folder is empty, and both required files are reported, not
        // just the first one missed.
        using var folder = new ContentFolder(withProject: false);
        var problems = ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies);
        Assert.Equal([("content/project.json", "is missing"), ("content/scenes.json", "is missing")], problems.Select(p => (p.File, p.Message)));
    }

    [Fact]
    public void ValueRefusedByATemplatesProperty_FailsTheInstall_AndLeavesTheEngineAsItWas()
    {
        using var folder = new ContentFolder()
            .Write("templates/Crate.json", "{\n  \"components\": [ { \"type\": \"Picky\", \"fields\": { \"Size\": -1 } } ]\n}")
            .Scenes(("Main", """{ "objects": [ { "template": "Crate" } ] }"""));
        // Reading the content already builds it and refuses it; installing a set read without that check refuses too.
        Assert.Contains("refused the value", folder.Reject().Problem.Message);
        // Validation alone does not run the property setters, so it still yields a set although
        // Size will refuse -1.
        var set = ContentValidator.Validate(folder.Directory, ContentFolder.Assemblies).Set!;
        using var engine = new Engine();
        var list = engine.Scenes.List;

        var e = Assert.Throws<ContentException>(() => set.Install(engine));

        Assert.Equal(("content/templates/Crate.json", 2, 58), (e.Problem.File, e.Problem.Line, e.Problem.Column));
        Assert.Contains("'Size' of Picky refused the value: a size cannot be negative", e.Problem.Message);
        Assert.Same(list, engine.Scenes.List);
        Assert.Empty(engine.Templates.Names);
        // The folder's project file asks for 0.025, so a step still at 0.02 shows that no project
        // setting was applied before the failure.
        Assert.Equal(0.02f, engine.Time.FixedDeltaTime);
        Assert.Equal(e.Problems, ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies));
    }

    [Fact]
    public void ValueRefusedInAScene_IsFoundWhenTheContentIsRead_SoNoLevelFailsWhenItLoadsLater()
    {
        using var folder = new ContentFolder().Scenes(("Main", """
            { "objects": [ { "name": "Probe", "components": [ { "type": "Probe" } ] }, { "name": "Crate", "components": [ { "type": "Picky", "fields": { "Size": -2 } } ] } ] }
            """), ("Later", """{ "objects": [ { "name": "Crate", "components": [ { "type": "Picky", "fields": { "Size": -3 } } ] } ] }"""));
        using var engine = new Engine();
        var list = engine.Scenes.List;

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadInto(engine, folder.Directory, ContentFolder.Assemblies));

        // Sorted by file, not by scene order: scenes.json lists Main first. Both scenes are tried,
        // so a fault in a later level shows up now.
        Assert.Equal(["content/scenes/Later.json", "content/scenes/Main.json"], e.Problems.Select(p => p.File));
        Assert.All(e.Problems, p => Assert.Contains("refused the value: a size cannot be negative", p.Message));
        Assert.Same(list, engine.Scenes.List);
        Assert.Equal(e.Problems, ContentChecker.CheckAll(folder.Directory, ContentFolder.Assemblies));

        // Content installed without that check still fails the load cleanly, with nothing of the scene left.
        ContentValidator.Validate(folder.Directory, ContentFolder.Assemblies).Set!.Install(engine);
        // Unlike a bad template, a bad scene does not stop the install, because a scene is built
        // only when it loads. Main is first in the list, so it fails here.
        var late = Assert.Throws<ContentException>(() => engine.LoadFirstScene());
        Assert.Equal("content/scenes/Main.json", late.Problem.File);
        // Probe stands before the refused Crate in the file, so these checks also cover objects
        // that precede the failure.
        Assert.Empty(engine.Objects.Roots);
        Assert.Empty(engine.Objects.AllComponents);
    }
}
