using System.Reflection;
using Bulwark.Platform.Content;

namespace Bulwark.Platform.Tests.Content;

/// <summary>A content folder in a temporary directory, holding a project file and a scene list unless replaced.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Project = """
        {
          "layers": { "Default": 0, "Water": 4, "Player": 8, "Ground": 9, "Block": 11 },
          "tags": ["Untagged", "Player", "Enemy", "Buffer", "Obstacle", "AllyObstacle", "Water", "Ground"],
          "fixedStep": 0.025,
          "ignoreCollisions": [[10, 10], [12, "Player"]]
        }
        """;

    public static readonly Assembly[] Assemblies = [typeof(ContentFolder).Assembly];

    public ContentFolder(bool withProject = true)
    {
        Directory = Path.Combine(Path.GetTempPath(), "bulwark-content-" + Guid.NewGuid().ToString("N"), "content");
        System.IO.Directory.CreateDirectory(Directory);
        if (withProject) Write("project.json", Project);
    }

    public string Directory { get; }

    /// <summary>Writes a file; its path is relative to the content folder.</summary>
    public ContentFolder Write(string relative, string text)
    {
        var path = Path.Combine(Directory, relative);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes scenes.json listing the scenes in order and a scene file for each.</summary>
    public ContentFolder Scenes(params (string Name, string Body)[] scenes)
    {
        Write("scenes.json", $"{{ \"scenes\": [{string.Join(", ", scenes.Select(s => $"\"{s.Name}\""))}] }}");
        foreach (var (name, body) in scenes) Write($"scenes/{name}.json", body);
        return this;
    }

    public ContentSet Load() => ContentLoader.Load(Directory, Assemblies);

    public ContentException Reject() => Assert.Throws<ContentException>(Load);

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Path.GetDirectoryName(Directory)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
