using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Devices;

/// <summary>
/// A player of sound clips on a scene object. A one-shot mixes in without stopping what the source already plays.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays. Optional.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1. Default 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true the source plays nothing. Default false.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <paramref name="clip"/> once at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Mute || !IsActiveAndEnabled) return;
        AudioOutput.Of(Engine).PlayOneShot(clip, volume * volumeScale);
    }

    /// <summary>Plays <see cref="Clip"/> once; nothing without a clip.</summary>
    public void Play()
    {
        if (Clip != null) PlayOneShot(Clip);
    }
}
