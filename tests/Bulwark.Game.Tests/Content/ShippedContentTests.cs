/*
 * Loads the repository's real content folder, first through ContentChecker, which returns a list
 * of problems, and then into a fresh Engine. The loaded project, scene list and templates are then
 * compared with what the engine holds, so both the files and their installation are covered.
 */
using System.Reflection;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Content;

public class ShippedContentTests
{
    static readonly Assembly[] Assemblies = [Assembly.Load("Bulwark.Game")];

    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Bulwark.slnx, and throws once
    /// it has passed the root without finding it.
    /// </summary>
    static string ContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EveryShippedFile_IsReadCheckedAndLaidOut()
    {
        var directory = ContentDirectory();

        // Reads every file under content/ (a stray one is a problem) and lays out every scene once.
        var problems = ContentChecker.CheckAll(directory, Assemblies);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));

        using var engine = new Engine();
        var content = ContentLoader.LoadInto(engine, directory, Assemblies);
        // Every shipped scene is in the scene list: one left out could never be loaded.
        var files = Directory.EnumerateFiles(Path.Combine(directory, "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f));
        // Both sides are sorted, so this compares names only; the order matters just for the first
        // scene, checked next.
        Assert.Equal(files.Order(StringComparer.Ordinal), content.Content.SceneNames.Order(StringComparer.Ordinal));
        Assert.Equal("Boot", engine.Scenes.List.NameOf(0));
        foreach (var name in content.Content.TemplateNames) Assert.True(engine.Templates.Get(name).IsTemplate);
        Assert.Equal(content.Content.Project.FixedStep, engine.Time.FixedDeltaTime);
        foreach (var tag in new[] { "Player", "Enemy", "Buffer", "Obstacle", "AllyObstacle", "Water", "Ground", SceneObject.Untagged })
            Assert.True(content.Content.Project.HasTag(tag), tag);
        foreach (var layer in new[] { "Player", "Ground", "Water", "Block" })
            Assert.Equal(content.Content.Project.LayerNumber(layer), engine.Physics.Layers.NumberOf(layer));
        // The project's rules reach the physics: layers 10 and 12 never collide.
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 12));
        // The counterpart of the line above: it would fail if the engine ignored every pair of
        // layers.
        Assert.False(engine.Physics.GetIgnoreLayerCollision(8, 9));
    }
}
