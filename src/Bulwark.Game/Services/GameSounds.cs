using Bulwark.Platform.Devices;

namespace Bulwark.Game.Services;

/// <summary>The clips of the game's sounds, synthesised from tones when the program starts (no sound files).</summary>
public static class GameSounds
{
    /// <summary>A dull, heavy thud: the buffer set in motion.</summary>
    public static readonly AudioClip Push = new("Push", [new Tone(0f, 0.16f, 150f, 55f, Waveform.Triangle, 0.9f), new Tone(0f, 0.06f, 0f, 0f, Waveform.Noise, 0.25f)]);

    /// <summary>A short crunch: an enemy crushed on an obstacle.</summary>
    public static readonly AudioClip Crush = new("Crush",
        [new Tone(0f, 0.09f, 0f, 0f, Waveform.Noise, 0.6f, 0.001f), new Tone(0f, 0.12f, 240f, 70f, Waveform.Square, 0.35f, 0.001f)]);

    /// <summary>The clips in <see cref="GameSound"/> order.</summary>
    public static IReadOnlyList<AudioClip> Clips { get; } =
        [Push, Crush, AudioClip.Splash, AudioClip.Coin, AudioClip.Win, AudioClip.Fail, AudioClip.Click];

    /// <summary>Seconds of game time within which a sound is not played again: a crowd dying at once is one crunch, not thirty.</summary>
    public static float MinimumGap(GameSound sound) => sound switch
    {
        GameSound.Crush or GameSound.Splash => 0.07f,
        GameSound.Push => 0.15f,
        GameSound.Coin => 0.05f,
        _ => 0f,
    };
}
