using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// The scene's player of short sounds: callers address <see cref="clips"/> by index, and successive clips go to the
/// <see cref="sources"/> in turn, so that sounds close together mix instead of cutting each other off. While the sound
/// setting ("SoundOn") is off nothing plays; it is read at every play, so switching it takes effect at once.
/// </summary>
public sealed class SoundModule : Component
{
    /// <summary>The preferences key of the sound setting (1 on, 0 off; on when never set).</summary>
    public const string SoundKey = "SoundOn";

    /// <summary>The sound module created last.</summary>
    [ThreadStatic]
    public static SoundModule? Instance;

    /// <summary>The sources used in turn.</summary>
    public AudioSource[] sources = [];

    /// <summary>The clips, by the index callers give.</summary>
    public AudioClip[] clips = [];

    int sourceCounter;

    /// <summary>Index into <see cref="sources"/> of the source that plays the next clip.</summary>
    public int SourceCounter => sourceCounter;

    /// <summary>True while the sound setting is on.</summary>
    public bool SoundOn => Engine.Preferences.GetInt(SoundKey, 1) != 0;

    protected override void OnCreate() => Instance = this;

    /// <summary>Plays <c>clips[index]</c> once on the next source.</summary>
    /// <exception cref="InvalidOperationException">The index names no clip, or the next source is missing; nothing plays and the turn does not move on.</exception>
    public void PlayClip(int index) => Play(index, 1f);

    /// <summary>Plays <c>clips[index]</c> once on the next source, at <paramref name="volume"/> times the source's volume.</summary>
    /// <exception cref="InvalidOperationException">The index names no clip, or the next source is missing; nothing plays and the turn does not move on.</exception>
    public void PlayClip(int index, float volume) => Play(index, volume);

    void Play(int index, float volume)
    {
        if (clips == null || (uint)index >= (uint)clips.Length || clips[index] == null)
            throw new InvalidOperationException($"[SOUND] the sound module on '{SceneObject.Path}' has no clip {index} ({clips?.Length ?? 0} clips)");
        if (sources == null || sources.Length == 0)
            throw new InvalidOperationException($"[SOUND] the sound module on '{SceneObject.Path}' has no audio sources");
        var source = sources[sourceCounter % sources.Length];
        if (!IsLive(source))
            throw new InvalidOperationException($"[SOUND] audio source {sourceCounter} of the sound module on '{SceneObject.Path}' is missing");
        if (!SoundOn) return;
        source.PlayOneShot(clips[index], volume);
        sourceCounter = (sourceCounter + 1) % sources.Length;
    }
}
