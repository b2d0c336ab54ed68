using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// The optional collaborators of the game flow, each published by the collaborator itself on create (the most recent
/// one wins, as with the singletons' <c>instance</c>). A collaborator that has been removed reads as absent, so a
/// scene without one, or after its scene was unloaded, simply skips the calls.
/// </summary>
public static class Collaborators
{
    [ThreadStatic]
    static IGameCanvas? canvas;
    [ThreadStatic]
    static ICurrencyDisplay? currencyDisplay;

    /// <summary>The canvas handler of the running scene, or null.</summary>
    public static IGameCanvas? Canvas
    {
        get => Live(canvas);
        set => canvas = value;
    }

    /// <summary>The currency display of the running scene, or null.</summary>
    public static ICurrencyDisplay? CurrencyDisplay
    {
        get => Live(currencyDisplay);
        set => currencyDisplay = value;
    }

    static T? Live<T>(T? collaborator) where T : class
        => collaborator is Component c && !Component.IsLive(c) ? null : collaborator;
}
