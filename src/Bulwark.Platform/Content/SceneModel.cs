namespace Bulwark.Platform.Content;

/// <summary>A checked scene file: its name (the file's name) and its root objects in file order.</summary>
internal sealed record SceneModel(string Name, string File, IReadOnlyList<ObjectModel> Objects);
