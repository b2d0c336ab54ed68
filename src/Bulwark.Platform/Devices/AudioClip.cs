using Bulwark.Platform.Content;

namespace Bulwark.Platform.Devices;

/// <summary>The wave shape of a tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// One tone of a synthesised sound: it starts <see cref="Start"/> seconds into the clip, lasts
/// <see cref="Duration"/> seconds, glides from <see cref="Frequency"/> to <see cref="EndFrequency"/> hertz, rises over
/// <see cref="Attack"/> seconds and then fades out to silence at its end.
/// </summary>
public sealed record Tone(float Start, float Duration, float Frequency, float EndFrequency, Waveform Wave = Waveform.Sine, float Volume = 1f, float Attack = 0.005f);

/// <summary>
/// A short sound made of tones, synthesised once when the program starts (no sound files are needed). Played through
/// an <see cref="AudioSource"/> as a one-shot.
/// </summary>
[AssetType("AudioClip")]
public sealed class AudioClip
{
    /// <summary>A soft pop (a button, a message).</summary>
    public static readonly AudioClip Pop = new("Pop", [new Tone(0f, 0.09f, 520f, 880f, Waveform.Sine, 0.8f)]);

    /// <summary>A bright two-note chime (a collected coin).</summary>
    public static readonly AudioClip Coin = new("Coin", [new Tone(0f, 0.07f, 988f, 988f, Waveform.Square, 0.35f), new Tone(0.06f, 0.22f, 1319f, 1319f, Waveform.Square, 0.35f)]);

    /// <summary>A dull thump (a push, a hit).</summary>
    public static readonly AudioClip Hit = new("Hit", [new Tone(0f, 0.14f, 180f, 60f, Waveform.Triangle, 1f), new Tone(0f, 0.05f, 0f, 0f, Waveform.Noise, 0.35f)]);

    /// <summary>A splash of noise (an enemy falling into water).</summary>
    public static readonly AudioClip Splash = new("Splash", [new Tone(0f, 0.35f, 0f, 0f, Waveform.Noise, 0.45f, 0.02f), new Tone(0f, 0.2f, 300f, 120f, Waveform.Sine, 0.5f)]);

    /// <summary>A rising arpeggio (a won level).</summary>
    public static readonly AudioClip Win = new("Win",
    [
        new Tone(0f, 0.14f, 523f, 523f, Waveform.Triangle, 0.7f), new Tone(0.12f, 0.14f, 659f, 659f, Waveform.Triangle, 0.7f),
        new Tone(0.24f, 0.14f, 784f, 784f, Waveform.Triangle, 0.7f), new Tone(0.36f, 0.4f, 1047f, 1047f, Waveform.Triangle, 0.7f),
    ]);

    /// <summary>A falling buzz (a failed level).</summary>
    public static readonly AudioClip Fail = new("Fail", [new Tone(0f, 0.25f, 392f, 330f, Waveform.Saw, 0.4f), new Tone(0.22f, 0.45f, 311f, 196f, Waveform.Saw, 0.4f)]);

    /// <summary>A short tick (a selection).</summary>
    public static readonly AudioClip Click = new("Click", [new Tone(0f, 0.03f, 1800f, 1200f, Waveform.Square, 0.3f, 0.001f)]);

    /// <summary>The built-in clips, synthesised at start-up.</summary>
    public static IReadOnlyList<AudioClip> BuiltIn { get; } = [Pop, Coin, Hit, Splash, Win, Fail, Click];

    public AudioClip()
    {
    }

    public AudioClip(string name, IReadOnlyList<Tone> tones)
    {
        Name = name;
        Tones = tones;
    }

    /// <summary>The clip's name in scenes and logs.</summary>
    public string Name { get; init; } = "Clip";

    /// <summary>The tones, mixed together.</summary>
    public IReadOnlyList<Tone> Tones { get; init; } = [];

    /// <summary>Length in seconds: the end of the last tone.</summary>
    public float Length => Tones.Count == 0 ? 0f : Tones.Max(t => t.Start + MathF.Max(0f, t.Duration));

    /// <summary>
    /// The clip as mono samples from −1 to 1 at <paramref name="sampleRate"/> samples a second. The same clip always
    /// gives the same samples (the noise is seeded by the clip's name).
    /// </summary>
    public float[] Synthesize(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate is a number of samples a second, above 0");
        var samples = new float[(int)MathF.Ceiling(Length * sampleRate)];
        uint noise = 2166136261;
        foreach (var ch in Name) noise = (noise ^ ch) * 16777619;
        foreach (var tone in Tones)
        {
            if (tone.Duration <= 0f) continue;
            int first = (int)(tone.Start * sampleRate);
            int count = (int)(tone.Duration * sampleRate);
            double phase = 0;
            for (int i = 0; i < count && first + i < samples.Length; i++)
            {
                float t = (float)i / sampleRate;
                float along = (float)i / count;
                double frequency = tone.Frequency + (tone.EndFrequency - tone.Frequency) * along;
                phase += frequency / sampleRate;
                phase -= Math.Floor(phase);
                float wave;
                switch (tone.Wave)
                {
                    case Waveform.Square: wave = phase < 0.5 ? 1f : -1f; break;
                    case Waveform.Triangle: wave = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                    case Waveform.Saw: wave = (float)(2 * phase - 1); break;
                    case Waveform.Noise:
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        wave = noise / (float)uint.MaxValue * 2f - 1f;
                        break;
                    default: wave = (float)Math.Sin(2 * Math.PI * phase); break;
                }
                float attack = tone.Attack > 0f ? MathF.Min(1f, t / tone.Attack) : 1f;
                // Fades out along the whole tone so it ends in silence, without a click.
                float release = (1f - along) * (1f - along);
                samples[first + i] += wave * tone.Volume * attack * release;
            }
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    public override string ToString() => Name;
}
