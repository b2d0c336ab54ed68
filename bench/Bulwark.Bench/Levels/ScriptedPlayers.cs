using System.Numerics;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Timing;

namespace Bulwark.Bench.Levels;

/// <summary>
/// Players written as input before the run, each a steering habit of a real player with a finger on the screen: the
/// one who taps and watches, the wanderer, the zigzagger, the swiper and the one who hugs one side. A style and a seed
/// give the same input every time (a seeded random source, never the clock), so a table repeats.
/// </summary>
internal static class ScriptedPlayers
{
    /// <summary>The steering styles, in the table's order; <c>idle</c> takes no seed.</summary>
    public static readonly string[] Styles = ["idle", "wanderer", "zigzagger", "swiper", "hugger"];

    /// <summary>Where the start tap lands: the middle of the lower half of a 540 × 960 screen, away from every control.</summary>
    static readonly Vector2 StartTap = new(270, 300);

    const int Width = 540, Height = 960;

    /// <summary>
    /// The input of <paramref name="style"/> with <paramref name="seed"/>: a short look at the start panel, the start
    /// tap, then steering for <paramref name="frames"/> frames at 60 frames a second, as level <paramref name="level"/>.
    /// </summary>
    public static Replay Make(string style, int seed, int level, int frames)
    {
        var random = new RandomSource(seed * 7919 + style.Length);
        var entries = new List<InputEntry>
        {
            new(random.Range(15, 45)),
            new(1) { Touch = StartTap },
        };
        var steering = new Steering(entries, random);
        switch (style)
        {
            case "idle": entries.Add(new InputEntry(frames)); break;
            case "wanderer": Wander(steering, frames); break;
            case "zigzagger": Zigzag(steering, frames); break;
            case "swiper": Swipe(steering, frames); break;
            case "hugger": Hug(steering, frames); break;
            default: throw new ArgumentException($"no scripted player '{style}' (styles: {string.Join(", ", Styles)})", nameof(style));
        }
        return new Replay { Seed = seed, Level = level, Frames = entries };
    }

    /// <summary>Drifts about: drags of any length, mostly sideways and a little forward, with rests between.</summary>
    static void Wander(Steering s, int frames)
    {
        while (s.Frames < frames)
        {
            if (s.Random.Value < 0.35f) s.Rest(s.Random.Range(10, 60));
            else s.Drag(s.Random.Range(15, 50), new Vector2(s.Random.Range(-14f, 14f), s.Random.Range(-2f, 6f)));
        }
    }

    /// <summary>Sways left and right with its own rhythm and width, pausing now and then at a turn.</summary>
    static void Zigzag(Steering s, int frames)
    {
        int period = s.Random.Range(30, 80);
        float speed = s.Random.Range(6f, 14f);
        float side = s.Random.Value < 0.5f ? -1f : 1f;
        // The first sway starts from the middle, so it is half as long.
        s.Drag(period / 2, new Vector2(side * speed, 0.5f));
        while (s.Frames < frames)
        {
            side = -side;
            s.Drag(period + s.Random.Range(-8, 9), new Vector2(side * speed, s.Random.Range(-0.5f, 1.5f)));
            if (s.Random.Value < 0.3f) s.Rest(s.Random.Range(5, 25));
        }
    }

    /// <summary>Short fast flicks in any direction (seldom backwards), with a look between them.</summary>
    static void Swipe(Steering s, int frames)
    {
        while (s.Frames < frames)
        {
            s.Rest(s.Random.Range(20, 80));
            float angle = s.Random.Range(-MathF.PI * 0.1f, MathF.PI * 1.1f);
            float speed = s.Random.Range(14f, 30f);
            s.Drag(s.Random.Range(5, 12), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed);
        }
    }

    /// <summary>Heads for one side of the track early and keeps to it with small corrections.</summary>
    static void Hug(Steering s, int frames)
    {
        float side = s.Random.Value < 0.5f ? -1f : 1f;
        s.Rest(s.Random.Range(0, 90));
        s.Drag(s.Random.Range(25, 50), new Vector2(side * s.Random.Range(8f, 14f), 0.5f));
        while (s.Frames < frames)
        {
            s.Rest(s.Random.Range(30, 120));
            float roll = s.Random.Value;
            if (roll < 0.5f) s.Drag(s.Random.Range(8, 20), new Vector2(side * s.Random.Range(5f, 10f), s.Random.Range(0f, 3f)));
            else if (roll < 0.75f) s.Drag(s.Random.Range(8, 20), new Vector2(-side * s.Random.Range(3f, 8f), s.Random.Range(0f, 3f)));
            else s.Drag(s.Random.Range(10, 30), new Vector2(0f, s.Random.Range(2f, 8f)));
        }
    }

    /// <summary>Writes drags as a finger makes them: put down where the whole stroke stays on the screen.</summary>
    sealed class Steering(List<InputEntry> entries, RandomSource random)
    {
        public RandomSource Random { get; } = random;

        public int Frames { get; private set; }

        public void Rest(int frames)
        {
            if (frames <= 0) return;
            entries.Add(new InputEntry(frames));
            Frames += frames;
        }

        public void Drag(int frames, Vector2 move)
        {
            if (frames <= 0) return;
            var stroke = move * frames;
            // Start on the side the stroke comes from, in the lower half where a thumb rests.
            float x = Math.Clamp(Width / 2f - stroke.X / 2f, 20f, Width - 20f);
            float y = Math.Clamp(Height * 0.3f - stroke.Y / 2f, 20f, Height - 20f);
            entries.Add(new InputEntry(frames) { Touch = new Vector2(MathF.Round(x), MathF.Round(y)), Move = Round(move) });
            Frames += frames;
        }

        static Vector2 Round(Vector2 v) => new(MathF.Round(v.X * 10f) / 10f, MathF.Round(v.Y * 10f) / 10f);
    }
}
