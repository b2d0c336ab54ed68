namespace Bulwark.Platform.Tests.Content;

/// <summary>
/// A content folder named on the command line is read only inside itself: a file or a folder in it that links to
/// somewhere outside is refused, naming where it leads; links that stay inside are read as usual.
/// </summary>
public class ContentLinkTests
{
    [Fact]
    public void LinksLeadingOutside_AreRefused_LinksInside_AreRead()
    {
        using var folder = new ContentFolder().Scenes(("Main", """{ "objects": [ { "name": "A" } ] }"""));
        var outside = Path.Combine(Path.GetDirectoryName(folder.Directory)!, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Crate.json"), """{ "active": true }""");

        // Inside: a second name for a template file of the folder itself.
        folder.Write("templates/Box.json", """{ "active": true }""");
        File.CreateSymbolicLink(Path.Combine(folder.Directory, "templates", "Spare.json"), Path.Combine(folder.Directory, "templates", "Box.json"));
        Assert.Contains("Spare", folder.Load().TemplateNames);
        File.Delete(Path.Combine(folder.Directory, "templates", "Spare.json"));

        File.CreateSymbolicLink(Path.Combine(folder.Directory, "templates", "Crate.json"), Path.Combine(outside, "Crate.json"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Directory, "assets"), outside);
        var problems = folder.Reject().Problems;
        Assert.Contains(problems, p => p.File.EndsWith("templates/Crate.json", StringComparison.Ordinal) && p.Message.Contains("leads outside the content folder", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.File.EndsWith("assets/Crate.json", StringComparison.Ordinal) && p.Message.Contains(outside, StringComparison.Ordinal));
    }
}
