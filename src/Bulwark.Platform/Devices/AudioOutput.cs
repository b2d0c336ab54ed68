using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Devices;

/// <summary>A one-shot asked for during a frame: the clip, its volume (0–1) and the frame.</summary>
public readonly record struct SoundRequest(AudioClip Clip, float Volume, long Frame);

/// <summary>
/// The sounds the game asks for. The backend takes the requests once per frame and plays them; without a backend (a
/// headless run) they are only kept, the most recent 256, so tests can read what would have played.
/// </summary>
public sealed class AudioOutput : IEngineModule
{
    const int Kept = 256;
    readonly Engine engine;
    readonly List<SoundRequest> pending = [];

    AudioOutput(Engine engine) => this.engine = engine;

    /// <summary>The engine's audio output, made on first use.</summary>
    public static AudioOutput Of(Engine engine) => engine.GetModule<AudioOutput>() ?? engine.AddModule(new AudioOutput(engine));

    /// <summary>While true, requests are dropped (the program mutes the game while it is paused). Default false.</summary>
    public bool Muted { get; set; }

    /// <summary>Asks for a one-shot of <paramref name="clip"/> at <paramref name="volume"/> (clamped to 0–1); a volume of 0 plays nothing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (Muted || volume <= 0f) return;
        if (pending.Count >= Kept) pending.RemoveAt(0);
        pending.Add(new SoundRequest(clip, volume, engine.Time.FrameCount));
    }

    /// <summary>The requests not yet taken.</summary>
    public IReadOnlyList<SoundRequest> Pending => pending;

    /// <summary>The requests since the last call, for the backend.</summary>
    public IReadOnlyList<SoundRequest> TakePending()
    {
        if (pending.Count == 0) return [];
        var list = pending.ToArray();
        pending.Clear();
        return list;
    }
}
