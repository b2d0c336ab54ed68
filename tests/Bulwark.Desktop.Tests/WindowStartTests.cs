namespace Bulwark.Desktop.Tests;

/// <summary>
/// A window run reads its content while the window opens: a bad file is still told in full, the run ends with the
/// same exit code as a headless one, and the data folder keeps what was saved.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-window-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public void BadContent_ReadWhileTheWindowOpens_IsToldAndEndsTheRun()
    {
        var content = Path.Combine(dir, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(content, "scenes.json"), """{ "scenes": [""");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "level": 4 }""");

        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120), "--content", content, "--data-dir", data, "--frames", "5");
        Assert.True(code == 2, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("the game's content is bad", errors);
        Assert.Contains("scenes.json:1:", errors);
        Assert.Contains("\"level\": 4", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }
}
