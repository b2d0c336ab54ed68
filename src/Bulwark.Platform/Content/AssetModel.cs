namespace Bulwark.Platform.Content;

/// <summary>A checked asset file: its name (the file's name), its class and the members the file sets.</summary>
internal sealed record AssetModel(string Name, string File, Type Type, MemberValue[] Members);
