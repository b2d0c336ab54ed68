using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// Base of the components that publish a static event named <c>OnStart</c> (the game manager's level start, the
/// input handler's touch start). Such a class cannot also override the on-start hook of the same name, so it does its
/// on-start work in <see cref="Begin"/> instead, which runs exactly when the hook would.
/// </summary>
public abstract class StartEventComponent : Component
{
    protected sealed override void OnStart() => Begin();

    /// <summary>The component's on start: once, before its first frame tick.</summary>
    protected abstract void Begin();
}
