using System.Globalization;
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// The level's screen overlay: the panel of each game state (start, game, win, fail), the level number and the
/// progress bar, the settings panel, the debug panel (its choice kept across runs under "DebugPanel"), continuing to
/// the next level or replaying this one from the end panels, and floating messages in the world or on the canvas.
/// The game and level managers drive it; the buttons on its panels call <see cref="SettingsMenu"/>,
/// <see cref="ToggleDebug"/> and <see cref="Continue"/>. Every level scene holds one.
/// </summary>
/// <remarks>
/// Whether a panel is shown when the scene loads is the scene's: the start panel shown, the others hidden. A required
/// field left unset is reported once, when the handler starts, and the calls that need it then skip it.
/// </remarks>
public sealed class CanvasHandler : Component, IGameCanvas
{
    /// <summary>The preferences key of the debug panel's choice: 1 when it was last left shown, 0 (or absent) when hidden.</summary>
    public const string DebugPanelKey = "DebugPanel";

    /// <summary>The text in front of the level number.</summary>
    public const string LevelPrefix = "LEVEL ";

    /// <summary>The canvas handler of the running scene: the one created last.</summary>
    [ThreadStatic]
    public static CanvasHandler? instance;

    /// <summary>Shown before the level starts. Required.</summary>
    public SceneObject? startPanel;

    /// <summary>Shown while the level runs. Required.</summary>
    public SceneObject? gamePanel;

    /// <summary>Shown after a win. Required.</summary>
    public SceneObject? winPanel;

    /// <summary>Shown after a fail. Required.</summary>
    public SceneObject? failPanel;

    /// <summary>Opened and closed by <see cref="SettingsMenu"/>; the start triggers ignore touches while it is open. Required.</summary>
    public SceneObject? settingsPanel;

    /// <summary>The debug controls, shown and hidden by <see cref="ToggleDebug"/>. Optional, unless the stored choice is to show it.</summary>
    public SceneObject? debugPanel;

    /// <summary>The level's progress, 0 to 1. Optional.</summary>
    public Slider? progressBar;

    /// <summary>The level's progress through the fill amount of an image, 0 to 1. Optional.</summary>
    public Image? customProgressBar;

    /// <summary>"LEVEL " and the number, on the start panel. Required.</summary>
    public TextElement? startLevelText;

    /// <summary>"LEVEL " and the number, on the game panel. Required.</summary>
    public TextElement? gameLevelText;

    /// <summary>The bare level number. Required.</summary>
    public TextElement? gameLevelNumberText;

    /// <summary>The bare level number, beside the progress bar. Required.</summary>
    public TextElement? gameLevelNumberTextCustomProgressBar;

    /// <summary>The next level's number, beside the progress bar. Optional.</summary>
    public TextElement? gameNextLevelNumberTextCustomProgressBar;

    /// <summary>Template of a floating message in the world; carries a <see cref="MessageWorld"/>.</summary>
    public SceneObject? messageWorld;

    /// <summary>Template of a floating message on the canvas; carries a <see cref="MessageUI"/> and a rectangle.</summary>
    public SceneObject? messageUI;

    /// <summary>Anchor and container of the canvas messages placed relative to it.</summary>
    public RectTransform? UIMessagePoint;

    /// <summary>True while the debug panel is shown (run-time); the handler's log lines are written only then.</summary>
    public bool debugMode;

    protected override void OnCreate()
    {
        instance = this;
        Collaborators.Canvas = this;
    }

    protected override void OnStart()
    {
        ReportMissingFields();
        if (Engine.Preferences.GetInt(DebugPanelKey, 0) == 1)
        {
            if (SceneObject.IsLive(debugPanel)) debugPanel!.SetActive(true);
            else Engine.Log.Error($"[CANVAS HANDLER] '{SceneObject.Path}' has no debugPanel to show, but the stored \"{DebugPanelKey}\" asks for it");
            debugMode = true;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // This handler already reads as removed here, so the collaborator reads as absent unless a live canvas took
        // over; only then is it kept.
        if (Collaborators.Canvas == null) Collaborators.Canvas = null;
    }

    /// <summary>Hides the start panel and shows the game panel (the level started).</summary>
    public void ShowGameUI()
    {
        Show(startPanel, false);
        Show(gamePanel, true);
    }

    /// <summary>Hides the game panel and shows the win panel.</summary>
    public void ShowSuccessUI()
    {
        Show(gamePanel, false);
        Show(winPanel, true);
    }

    /// <summary>Hides the game panel and shows the fail panel.</summary>
    public void ShowFailUI()
    {
        Show(gamePanel, false);
        Show(failPanel, true);
    }

    /// <summary>Opens the settings panel when it is closed and closes it when it is open.</summary>
    public void SettingsMenu()
    {
        if (SceneObject.IsLive(settingsPanel)) settingsPanel!.SetActive(!settingsPanel.ActiveSelf);
        Essentials.Vibrate(HapticTypes.Selection);
    }

    /// <summary>Shows the debug panel when it is hidden and hides it when shown, and keeps that choice for the next scenes and runs.</summary>
    public void ToggleDebug()
    {
        if (!SceneObject.IsLive(debugPanel)) return;
        bool shown = !debugPanel!.ActiveSelf;
        debugPanel.SetActive(shown);
        Engine.Preferences.SetInt(DebugPanelKey, shown ? 1 : 0);
        debugMode = shown;
    }

    /// <summary>The level's progress, 0 to 1; the bars only ever rise within a scene.</summary>
    public void SetProgress(float amount = 0f)
    {
        if (Component.IsLive(progressBar) && amount > progressBar!.Value) progressBar.Value = amount;
        if (Component.IsLive(customProgressBar) && amount > customProgressBar!.FillAmount) customProgressBar.FillAmount = amount;
    }

    /// <summary>Writes <paramref name="levelNumber"/> into the level texts, and the number after it beside the bar.</summary>
    public void UpdateLevelInfo(int levelNumber)
    {
        string n = levelNumber.ToString(CultureInfo.InvariantCulture);
        Write(startLevelText, LevelPrefix + n);
        Write(gameLevelText, LevelPrefix + n);
        Write(gameLevelNumberText, n);
        Write(gameLevelNumberTextCustomProgressBar, n);
        Write(gameNextLevelNumberTextCustomProgressBar, (levelNumber + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Leaves an end panel: through the level manager, which loads the next level after a win and the same one again
    /// after a fail (and reports the level as started); without one, the running scene is reloaded.
    /// </summary>
    public void Continue()
    {
        Essentials.Vibrate(HapticTypes.Selection);
        var levels = LevelManager.Instance;
        if (IsLive(levels))
        {
            levels!.LoadScene();
            return;
        }
        if (debugMode) Engine.Log.Warning("No level manager, reloading the current level");
        Essentials.RestartLevel();
    }

    /// <summary>
    /// A floating message in the world at <paramref name="position"/>, drifting by <paramref name="moveTo"/> (world
    /// units), facing the camera when <paramref name="lookAtCamera"/> is set. Times in seconds; <paramref name="size"/> is a scale.
    /// </summary>
    public void DisplayWorldMessage(Vector3 position, string message, bool lookAtCamera, Vector3 moveTo, float size = 1f, float life = 1f,
        float moveTime = 0.3f, float scaleInTime = 0.3f, float scaleOutTime = 0.2f)
    {
        var template = Require(messageWorld, nameof(messageWorld), nameof(DisplayWorldMessage));
        var copy = Engine.Objects.Instantiate(template, position, Quaternion.Identity);
        var component = copy.GetComponent<MessageWorld>()
            ?? throw MissingOnTemplate(copy, template, nameof(MessageWorld), nameof(messageWorld));
        component.SetMessage(message, moveTo, size, life, moveTime, scaleInTime, scaleOutTime, lookAtCamera);
    }

    /// <summary>
    /// A floating message inside the message point: <paramref name="position"/> and <paramref name="moveTo"/> are
    /// fractions of the point's width and height, from the message's anchor (their z is ignored). Times in seconds.
    /// </summary>
    public void DisplayUIMessage(Vector3 position, string message, Vector3 moveTo, float size = 1f, float life = 1f,
        float moveTime = 0.3f, float scaleInTime = 0.3f, float scaleOutTime = 0.2f)
    {
        var point = Require(UIMessagePoint, nameof(UIMessagePoint), nameof(DisplayUIMessage));
        var component = NewUIMessage(point.Transform);
        var box = point.Size;
        component.SetMessage(new Vector3(position.X * box.X, position.Y * box.Y, 0f), message,
            new Vector3(moveTo.X * box.X, moveTo.Y * box.Y, 0f), size, life, moveTime, scaleInTime, scaleOutTime);
    }

    /// <summary>A floating message at the message point that stays there. Times in seconds; <paramref name="size"/> is a scale.</summary>
    public void DisplayUIMessage(string message, float size = 1f, float life = 1f, float moveTime = 0.3f, float scaleInTime = 0.3f,
        float scaleOutTime = 0.2f)
    {
        var point = Require(UIMessagePoint, nameof(UIMessagePoint), nameof(DisplayUIMessage));
        // These messages hang under the handler's own object, so clearing the message point leaves them be.
        var component = NewUIMessage(Transform);
        var p = point.AnchoredPosition;
        var at = new Vector3(p.X, p.Y, 0f);
        component.SetMessage(at, message, at, size, life, moveTime, scaleInTime, scaleOutTime);
    }

    /// <summary>Removes, at the end of the frame, every message placed inside the message point.</summary>
    public void ClearUIMessages()
    {
        var point = Require(UIMessagePoint, nameof(UIMessagePoint), nameof(ClearUIMessages));
        foreach (var child in point.Transform.Children.ToArray()) Engine.Objects.Destroy(child.SceneObject);
    }

    MessageUI NewUIMessage(Transform parent)
    {
        var template = Require(messageUI, nameof(messageUI), nameof(DisplayUIMessage));
        var copy = Engine.Objects.Instantiate(template, parent);
        return copy.GetComponent<MessageUI>() ?? throw MissingOnTemplate(copy, template, nameof(MessageUI), nameof(messageUI));
    }

    InvalidOperationException MissingOnTemplate(SceneObject copy, SceneObject template, string component, string field)
    {
        Engine.Objects.Destroy(copy);
        return new InvalidOperationException($"[CANVAS HANDLER] the {field} template '{template.Name}' of '{SceneObject.Path}' has no {component} on its root");
    }

    T Require<T>(T? value, string field, string caller) where T : class
    {
        bool set = value switch
        {
            SceneObject o => SceneObject.IsLive(o),
            Component c => IsLive(c),
            _ => value != null,
        };
        if (!set) throw new InvalidOperationException($"[CANVAS HANDLER] {caller} needs the {field} of '{SceneObject.Path}', and it is not set");
        return value!;
    }

    static void Show(SceneObject? panel, bool shown)
    {
        if (SceneObject.IsLive(panel)) panel!.SetActive(shown);
    }

    static void Write(TextElement? text, string value)
    {
        if (IsLive(text)) text!.Text = value;
    }

    void ReportMissingFields()
    {
        var missing = new List<string>();
        void Check(object? value, string name)
        {
            bool set = value switch
            {
                SceneObject o => SceneObject.IsLive(o),
                Component c => IsLive(c),
                _ => false,
            };
            if (!set) missing.Add(name);
        }
        Check(startPanel, nameof(startPanel));
        Check(gamePanel, nameof(gamePanel));
        Check(winPanel, nameof(winPanel));
        Check(failPanel, nameof(failPanel));
        Check(settingsPanel, nameof(settingsPanel));
        Check(startLevelText, nameof(startLevelText));
        Check(gameLevelText, nameof(gameLevelText));
        Check(gameLevelNumberText, nameof(gameLevelNumberText));
        Check(gameLevelNumberTextCustomProgressBar, nameof(gameLevelNumberTextCustomProgressBar));
        if (missing.Count > 0)
            Engine.Log.Error($"[CANVAS HANDLER] '{SceneObject.Path}' is missing {string.Join(", ", missing)}; what needs them is skipped");
    }
}
