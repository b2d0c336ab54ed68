using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// A scene-wide host for work that wants a component to hang on (timed routines, delayed calls): it only makes itself
/// reachable through <see cref="instance"/>.
/// </summary>
public sealed class PeriodicUtil : Component
{
    /// <summary>The host created last.</summary>
    [ThreadStatic]
    public static PeriodicUtil? instance;

    protected override void OnCreate() => instance = this;
}
