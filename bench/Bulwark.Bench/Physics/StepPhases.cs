using System.Numerics;
using System.Reflection;
using Bulwark.Platform.Physics;
using Jitter2;
using Jitter2.Dynamics;

namespace Bulwark.Bench.Physics;

/// <summary>
/// Adds up where a Jitter2 world spends its steps (its own per-phase timings, read after every step) and counts its
/// contacts, so that two crowds with different step times can be told apart: more contacts, or dearer ones.
/// </summary>
internal sealed class StepPhases
{
    static readonly (string Name, World.Timings[] Parts)[] Groups =
    [
        ("narrow", [World.Timings.NarrowPhase]),
        ("solve", [World.Timings.Solve]),
        ("broad", [World.Timings.BroadPhase]),
        ("other", [World.Timings.PreStep, World.Timings.AddArbiter, World.Timings.CheckDeactivation, World.Timings.ReorderContacts,
            World.Timings.RemoveArbiter, World.Timings.UpdateContacts, World.Timings.UpdateBodies, World.Timings.PostStep]),
    ];

    static readonly FieldInfo WorldField = typeof(PhysicsWorld).GetField("world", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(PhysicsWorld), "world");

    World? world;

    /// <summary>The crowd's Jitter2 world: its own, or the one under its engine's physics (a private field there, as the
    /// engine keeps the library to itself).</summary>
    World WorldOf(ICrowd crowd) => world ??= crowd is IBareCrowd bare
        ? bare.World
        : (World?)WorldField.GetValue(crowd.Physics) ?? throw new InvalidOperationException("the engine has no physics world yet");

    readonly double[] totals = new double[(int)World.Timings.Last];
    int steps;
    long pairs, points, samples;

    /// <summary>Adds the phases of the step the world has just taken.</summary>
    public void AddStep(ICrowd crowd)
    {
        var timings = WorldOf(crowd).DebugTimings;
        for (int i = 0; i < totals.Length; i++) totals[i] += timings[i];
        steps++;
    }

    /// <summary>Counts the world's touching pairs and contact points now.</summary>
    public void CountContacts(ICrowd crowd)
    {
        foreach (ref var contact in WorldOf(crowd).RawData.ActiveContacts)
        {
            var used = contact.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            pairs++;
            points += BitOperations.PopCount((uint)used);
        }
        samples++;
    }

    public double PairsPerSample => samples == 0 ? 0 : (double)pairs / samples;

    public double PointsPerSample => samples == 0 ? 0 : (double)points / samples;

    /// <summary>The mean milliseconds per step of each phase group, for one line of a report.</summary>
    public string Describe()
    {
        var parts = Groups.Select(g => $"{g.Name} {g.Parts.Sum(p => totals[(int)p]) / Math.Max(steps, 1),5:F2}");
        return $"{string.Join("  ", parts)} ms/step; {PairsPerSample,6:F0} touching pairs, {PointsPerSample,6:F0} contact points";
    }
}
