/*
 * Plays the first level headless from scripted key presses and records the largest picture offset
 * its haptics cause. The VibrateOn value is written to the data folder before an engine is created
 * on it. With 1 stored, the offset must pass 0.5 in some frame; with 0, in none.
 */
using Bulwark.Desktop.Devices;
using Bulwark.Game;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;

namespace Bulwark.Desktop.Tests;

/// <summary>The vibration setting decides whether the desktop picture shakes for the level's haptics.</summary>
[Collection(GameRunCollection.Name)]
public sealed class VibrationShakeTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "bulwark-shake-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheFirstLevelStartedAndWon_ShakesThePicture_OnlyWhileVibrationIsOn(int vibrateOn, bool shakes)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), $$"""{ "VibrateOn": {{vibrateOn}} }""");
        var input = new ScriptedInput().Idle(10).Press(Key.R).Idle(30).Press(Key.E).Idle(30);
        using var host = new HeadlessHost(GameScenes.CreateEngine(new EngineOptions { Seed = 3, DataDirectory = dataDir })) { Input = input };
        var shake = new HapticShake();
        float largest = 0f;
        host.Start("Splash");
        for (int frame = 0; !input.Finished; frame++)
        {
            host.Step();
            // Time is rebuilt from the frame number at 60 frames a second, so frame 30 is 0.5 s;
            // Add and Offset must share this clock.
            double now = frame / 60.0;
            shake.Add(host.Engine.Haptics.TakePending(), now);
            largest = MathF.Max(largest, shake.Offset(now, 960).Length());
        }
        Assert.Equal(shakes, largest > 0.5f);
        Assert.Equal(shakes, host.Engine.Haptics.Enabled);
    }
}
