using Bulwark.Game.Services;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Storage;
using Raylib_cs;

namespace Bulwark.Desktop.Devices;

/// <summary>
/// Plays the game's one-shots. The audio device is opened and the built-in clips are synthesised on another thread
/// when the program starts, while the window opens and the first frames are drawn (sounds asked for before that is
/// done, in the program's first moments, are not heard); a clip first heard later is synthesised then. Each clip has
/// a few voices, so a clip played again before it ended overlaps instead of restarting. With no audio device the game
/// runs silent, and says so once in the log.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    const int SampleRate = 44100;
    const int Voices = 4;
    readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> clips = new(ReferenceEqualityComparer.Instance);
    readonly Log log;
    readonly Task<bool> opening;
    bool? ready;

    public SoundPlayer(Log log)
    {
        this.log = log;
        opening = Task.Run(Open);
    }

    /// <summary>Opens the device and makes the built-in clips; false when there is no device. Runs on its own thread, before anything else here.</summary>
    bool Open()
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        foreach (var clip in AudioClip.BuiltIn.Concat(GameSounds.Clips).Distinct()) Load(clip);
        return true;
    }

    /// <summary>True when sounds can be heard: the device is open and the clips are made.</summary>
    public bool Ready => Opened(wait: false);

    /// <summary>Whether the device opened, once the opening is done (waited for with <paramref name="wait"/>); the warning is logged here, on the game's thread.</summary>
    bool Opened(bool wait)
    {
        if (ready is { } known) return known;
        if (!wait && !opening.IsCompleted) return false;
        ready = opening.GetAwaiter().GetResult();
        if (ready == false) log.Warning("[AUDIO] no audio device: the game runs silent");
        return ready.Value;
    }

    public void Play(IReadOnlyList<SoundRequest> requests)
    {
        if (!Ready) return;
        foreach (var request in requests)
        {
            if (!clips.ContainsKey(request.Clip)) Load(request.Clip);
            var (voices, next) = clips[request.Clip];
            if (voices.Length == 0) continue;
            var voice = voices[next];
            clips[request.Clip] = (voices, (next + 1) % voices.Length);
            Raylib.SetSoundVolume(voice, request.Volume);
            Raylib.PlaySound(voice);
        }
    }

    void Load(AudioClip clip)
    {
        var samples = clip.Synthesize(SampleRate);
        if (samples.Length == 0)
        {
            clips[clip] = ([], 0);
            return;
        }
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(samples[i] * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        clips[clip] = (voices, 0);
    }

    public void Dispose()
    {
        if (!Opened(wait: true)) return;
        foreach (var (voices, _) in clips.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            if (voices.Length > 0) Raylib.UnloadSound(voices[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
