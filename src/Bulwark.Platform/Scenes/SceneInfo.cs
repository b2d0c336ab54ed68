namespace Bulwark.Platform.Scenes;

/// <summary>A scene of the scene list: its name and build index.</summary>
public readonly record struct SceneInfo(string Name, int BuildIndex)
{
    /// <summary>No scene loaded yet.</summary>
    public static readonly SceneInfo None = new("", -1);

    public bool IsValid => BuildIndex >= 0;
}
