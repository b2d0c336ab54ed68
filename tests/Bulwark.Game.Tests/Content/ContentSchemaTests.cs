/*
 * Keeps the committed editor schemas in step with the code and with the shipped content. One test
 * generates the schemas from the content assemblies and compares them, name by name and text by
 * text, with the files on disk. The other walks the shipped JSON, looks up the types and fields it
 * uses in the generated definitions, and then checks that the editor's settings point to the
 * schemas.
 */
using System.Text.Json.Nodes;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Content;

namespace Bulwark.Game.Tests.Content;

/// <summary>The editor's schemas of the content files, under content/schemas/, made from the component catalogue.</summary>
public class ContentSchemaTests
{
    static string SchemaFolder => Path.Combine(ShippedContent.Directory(), ContentSchema.Folder);

    /// <summary>
    /// Fails when a component, an asset kind or a field changed and the schemas were not made again. To make them:
    /// <c>BULWARK_WRITE_SCHEMA=1 dotnet test tests/Bulwark.Game.Tests --filter ContentSchemaTests</c>.
    /// </summary>
    [Fact]
    public void TheCommittedSchemas_AreTheOnesTheCodeMakes()
    {
        // Writing comes before the comparison, so a run with the variable set compares the files
        // it has just made.
        if (Environment.GetEnvironmentVariable("BULWARK_WRITE_SCHEMA") == "1") ContentSchema.WriteTo(ShippedContent.Directory(), GameScenes.ContentAssemblies);
        var made = ContentSchema.Generate(GameScenes.ContentAssemblies);
        // The names are compared as a sequence, hence the ordinal sort. A missing folder counts as
        // an empty list, so it shows up as a difference in names and not as an exception.
        var committed = Directory.Exists(SchemaFolder) ? Directory.GetFiles(SchemaFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList() : [];
        Assert.Equal(made.Keys, committed);
        foreach (var (name, text) in made)
            Assert.True(text == File.ReadAllText(Path.Combine(SchemaFolder, name)).ReplaceLineEndings("\n"),
                $"content/schemas/{name} is stale: BULWARK_WRITE_SCHEMA=1 dotnet test tests/Bulwark.Game.Tests --filter ContentSchemaTests makes it again");
    }

    [Fact]
    public void EveryComponentAndFieldTheShippedFilesUse_IsInTheSchema_AndTheEditorIsToldWhereTheSchemasAre()
    {
        var defs = JsonNode.Parse(ContentSchema.Generate(GameScenes.ContentAssemblies)[ContentSchema.DefinitionsFile])!["$defs"]!.AsObject();
        var used = new List<string>();
        // Visits every node. An object with a string "type" and an object "fields" counts as a
        // use, and its name is looked up first as "fields.<name>", then as "asset.<name>".
        void Walk(JsonNode? node)
        {
            if (node is JsonArray array)
                foreach (var item in array) Walk(item);
            if (node is not JsonObject o) return;
            if (o["type"] is JsonValue type && o["fields"] is JsonObject fields && type.TryGetValue<string>(out var name))
            {
                var known = defs["fields." + name]?["properties"]?.AsObject() ?? defs["asset." + name]?["properties"]?.AsObject();
                Assert.True(known != null, $"{name} is not in the schema");
                foreach (var (field, _) in fields) Assert.True(known!.ContainsKey(field), $"{name}.{field} is not in the schema");
                used.Add(name);
            }
            // The children are visited even after a match, because typed objects can be nested
            // inside the fields of others.
            foreach (var (_, child) in o) Walk(child);
        }
        foreach (var folder in new[] { "scenes", "templates", "assets" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContent.Directory(), folder), "*.json"))
                Walk(JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }));
        // Guards against a walk that recognised nothing and so passed without checking anything.
        Assert.Contains("GameManager", used);
        Assert.Contains("Palette", used);
        // A value the schema would refuse: the colour pattern and the vectors' lengths are the reader's own.
        Assert.Equal("^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", defs["color"]!["pattern"]!.GetValue<string>());
        Assert.Equal(3, defs["vector3"]!["minItems"]!.GetValue<int>());

        // Parsed with the default options, so a comment or a trailing comma in the settings file
        // makes this throw.
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Directory(), "..", ".vscode", "settings.json")))!;
        var mapped = settings["json.schemas"]!.AsArray().Select(m => m!["url"]!.GetValue<string>()).ToList();
        // The definitions file is left out, so it needs no mapping of its own.
        foreach (var name in ContentSchema.Generate(GameScenes.ContentAssemblies).Keys.Where(n => n != ContentSchema.DefinitionsFile))
            Assert.Contains($"./content/{ContentSchema.Folder}/{name}", mapped);
    }
}
