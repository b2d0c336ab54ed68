using System.Numerics;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;

namespace Bulwark.Bench.Levels;

/// <summary>
/// A player who knows the level: it follows a line across the track (the level designer's route, lane x at each
/// distance z), dragging the way a thumb does, harder the further off the line the character is. What it plays is
/// written down frame by frame, so that its run can be stored and played again as a replay.
/// </summary>
/// <param name="engine">The run's engine, whose character the pilot watches.</param>
/// <param name="route">Points (z, x) of the line, in order of z; the line runs straight between them and beyond the ends.</param>
/// <param name="gain">Pixels a frame of drag per unit off the line.</param>
/// <param name="lookAhead">How far ahead of the character the line is read, units.</param>
internal sealed class Pilot(Engine engine, IReadOnlyList<Vector2> route, float gain, float lookAhead) : IInputSource
{
    /// <summary>The largest drag a frame, pixels: a quick thumb.</summary>
    const float MaxMove = 14f;

    /// <summary>Where the thumb rests on a 540 × 960 screen.</summary>
    static readonly Vector2 Thumb = new(270, 300);

    readonly ScriptedInput played = new();
    int frame;

    /// <summary>Frames before the start tap: a look at the start panel.</summary>
    public int StartDelay { get; init; } = 30;

    /// <summary>What was played, one entry a frame, neighbours that are the same merged.</summary>
    public List<InputEntry> Played { get; } = [];

    public void Poll(InputState state, long frameNumber)
    {
        var entry = Decide();
        frame++;
        if (Played.Count > 0 && Played[^1] is var last && last with { Frames = 1 } == entry && entry.Touch == null)
            Played[^1] = last with { Frames = last.Frames + 1 };
        else if (Played.Count > 0 && Played[^1] is var prev && entry.Touch != null && prev.Touch == entry.Touch && prev.Move == entry.Move)
            Played[^1] = prev with { Frames = prev.Frames + 1 };
        else
            Played.Add(entry);
        played.Add(entry);
        played.Poll(state, frameNumber);
    }

    InputEntry Decide()
    {
        if (frame < StartDelay) return new InputEntry(1);
        if (frame == StartDelay) return new InputEntry(1) { Touch = Thumb };
        if (frame == StartDelay + 1) return new InputEntry(1);
        var character = engine.Objects.FindWithTag("Player");
        if (character == null) return new InputEntry(1);
        var p = character.Transform.Position;
        float vx = character.GetComponent<RigidBody>()?.Velocity.X ?? 0f;
        float error = LaneAt(p.Z + lookAhead) - p.X;
        float move = Math.Clamp(MathF.Round(gain * error - gain * 0.35f * vx), -MaxMove, MaxMove);
        if (MathF.Abs(move) < 1f) return new InputEntry(1);
        return new InputEntry(1) { Touch = Thumb, Move = new Vector2(move, 0f) };
    }

    float LaneAt(float z)
    {
        if (route.Count == 0) return 0f;
        if (z <= route[0].X) return route[0].Y;
        for (int i = 1; i < route.Count; i++)
        {
            if (z <= route[i].X)
            {
                var a = route[i - 1];
                var b = route[i];
                return a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
            }
        }
        return route[^1].Y;
    }
}
