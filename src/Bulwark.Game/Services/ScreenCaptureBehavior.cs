using System.Globalization;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// A development aid: each press of F saves a picture of the screen as a numbered PNG file in the SS folder of the data
/// folder (<c>SS/shot_7.png</c> for the prefix "shot_" and number 7). The numbering lives in the preferences store
/// under <see cref="CounterKey"/>, so it carries on across scenes and restarts.
/// </summary>
/// <remarks>
/// The picture is written at the end of the frame; "Captured" is logged once it is, and a capture that fails is logged
/// as an error. The number advances and is stored (not flushed) with every press, written or not, so a failed number
/// is never reused for a later picture.
/// </remarks>
public sealed class ScreenCaptureBehavior : Component
{
    /// <summary>The preferences key holding the number of the next picture.</summary>
    public const string CounterKey = "ss";

    /// <summary>The folder inside the data folder that holds the pictures.</summary>
    public const string FolderName = "SS";

    /// <summary>The number of the next picture, shared by every capture component.</summary>
    [ThreadStatic]
    public static int counter;

    /// <summary>Put in front of the number in the file name.</summary>
    public string prefix = "";

    protected override void OnStart() => counter = Engine.Preferences.GetInt(CounterKey, 0);

    protected override void Tick()
    {
        if (Engine.Input.WasPressed(Key.F)) Capture();
    }

    void Capture()
    {
        var path = PicturePath(counter);
        counter++;
        Engine.Preferences.SetInt(CounterKey, counter);
        if (path == null) return;
        ScreenCapture.Of(Engine).CaptureScreenshot(path, 1, error =>
        {
            if (error == null) Engine.Log.Info("Captured");
            else Engine.Log.Error($"[SCREEN CAPTURE] {path} was not captured: {error}");
        });
    }

    /// <summary>The file of picture <paramref name="number"/>, with its folder made; null (with an error) when there is nowhere to write it.</summary>
    string? PicturePath(int number)
    {
        var dataFolder = Engine.Options.DataDirectory;
        var name = prefix + number.ToString(CultureInfo.InvariantCulture) + ".png";
        if (string.IsNullOrEmpty(dataFolder))
        {
            Engine.Log.Error($"[SCREEN CAPTURE] {name} was not captured: this run has no data folder");
            return null;
        }
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"[SCREEN CAPTURE] {name} was not captured: the folder {folder} cannot be made: {e.Message}");
            return null;
        }
        return Path.Combine(folder, name);
    }
}
