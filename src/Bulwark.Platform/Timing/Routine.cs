using System.Collections;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Timing;

/// <summary>
/// A timed routine: a C# iterator owned by a component. It yields <c>null</c> for the next frame,
/// <see cref="WaitForPhysicsStep"/>, <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, or another iterator,
/// which runs to its end first.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineWait wait;
    internal long resumeFrame;
    internal double resumeTime;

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
}
