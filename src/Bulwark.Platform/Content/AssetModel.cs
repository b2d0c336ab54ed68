namespace Bulwark.Platform.Content;

/// <summary>A checked asset file: its name (the file's name), its class, the members the file sets, and where its object begins.</summary>
internal sealed record AssetModel(string Name, string File, Type Type, MemberValue[] Members, int Line, int Column);
