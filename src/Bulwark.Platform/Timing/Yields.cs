namespace Bulwark.Platform.Timing;

/// <summary>
/// Yield from a timed routine to resume after the physics ticks of the next physics step: from inside a step (a physics
/// tick, a contact hook, a routine resumed by the step), the step after it; between steps, the coming one.
/// </summary>
public sealed class WaitForPhysicsStep
{
    /// <summary>The one instance; yielding it allocates nothing.</summary>
    public static readonly WaitForPhysicsStep Instance = new();

    WaitForPhysicsStep() { }
}

/// <summary>Yield from a timed routine to resume after <see cref="Seconds"/> of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a timed routine to resume after <see cref="Seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
