using System.Collections;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Timing;

/// <summary>
/// A timed routine: a C# iterator owned by a component. It yields <c>null</c> for the next frame,
/// <see cref="WaitForPhysicsStep"/> for the next physics step, <see cref="WaitSeconds"/> or
/// <see cref="WaitRealSeconds"/> for a time, another iterator, which runs to its end first, or another
/// <see cref="Routine"/>, which it waits for until that routine ends (runs out or is stopped). Yielding anything else
/// is an error that ends the routine there.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineWait wait;
    internal long resumeFrame;
    internal long resumeStep;
    internal double resumeTime;
    internal Routine? awaited;
    internal List<Routine>? waiters;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWait
{
    NextFrame,
    PhysicsStep,
    GameTime,
    RealTime,

    /// <summary>Until <see cref="Routine.awaited"/> ends.</summary>
    Routine,

    /// <summary>The routine it waited for ended outside a pass: go on at the next frame's pass.</summary>
    Ready,
}
