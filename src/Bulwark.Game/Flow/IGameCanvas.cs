namespace Bulwark.Game.Flow;

/// <summary>
/// What the game and level managers ask of the level's canvas handler: the panel of each game state, the progress
/// bar, the level number and the short form of an on-screen message. The canvas handler implements it and publishes
/// itself in <see cref="Collaborators.Canvas"/> on create; without one these calls are skipped.
/// </summary>
public interface IGameCanvas
{
    /// <summary>Hides the start panel and shows the game panel (the level started).</summary>
    void ShowGameUI();

    /// <summary>Hides the game panel and shows the win panel.</summary>
    void ShowSuccessUI();

    /// <summary>Hides the game panel and shows the fail panel.</summary>
    void ShowFailUI();

    /// <summary>The level's progress, 0 to 1, every frame; the bars only ever rise within a scene.</summary>
    void SetProgress(float amount);

    /// <summary>Writes the level number into the panels, after every scene load.</summary>
    void UpdateLevelInfo(int levelNumber);

    /// <summary>A floating message at the canvas's message point. Times in seconds; <paramref name="size"/> is a scale.</summary>
    void DisplayUIMessage(string message, float size = 1f, float life = 1f, float moveTime = 0.3f, float scaleInTime = 0.3f, float scaleOutTime = 0.2f);
}
