using System.Globalization;
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// The coin counter of the canvas: it shows the coins owned plus those gathered in the level, the level's own amount
/// on the win panel, and launches the icons that fly from a picked-up coin to the counter. The game manager refreshes
/// it when the level starts, on every pickup and on a win.
/// </summary>
public sealed class UICollectiblesHandler : Component, ICurrencyDisplay
{
    /// <summary>The currency display created last.</summary>
    [ThreadStatic]
    public static UICollectiblesHandler? instance;

    /// <summary>The counter: coins owned plus coins gathered in this level. Optional.</summary>
    public TextElement? currencyText;

    /// <summary>The coins gathered in this level. Optional.</summary>
    public TextElement? currencyFinalText;

    /// <summary>Holds the flying icons; an icon's position inside it is the pickup's screen point on a 1080-wide reference.</summary>
    public SceneObject? UICollectibleContainer;

    /// <summary>The flying icon: it carries a <see cref="UIMoveFromTo"/> and, as a rule, a <see cref="UICollectibleBehavior"/>.</summary>
    public SceneObject? UICollectible;

    /// <summary>Where the icons fly to (the counter).</summary>
    public SceneObject? collectibleDestinationPoint;

    protected override void OnCreate()
    {
        instance = this;
        Collaborators.CurrencyDisplay = this;
    }

    /// <summary>Launches an icon from <paramref name="startPoint"/>, a screen point (pixels; z the depth), to the counter.</summary>
    /// <exception cref="InvalidOperationException">The icon template, its mover, the container or the destination is missing.</exception>
    public void CreateUICollectible(Vector3 startPoint)
    {
        if (!SceneObject.IsLive(UICollectible) || !SceneObject.IsLive(UICollectibleContainer) || !SceneObject.IsLive(collectibleDestinationPoint))
            throw new InvalidOperationException($"[COLLECTIBLE] the currency display on '{SceneObject.Path}' needs UICollectible, UICollectibleContainer and collectibleDestinationPoint");
        if (UICollectible!.GetComponent<UIMoveFromTo>() == null)
            throw new InvalidOperationException($"[COLLECTIBLE] the flying icon '{UICollectible.Name}' has no UIMoveFromTo to fly with");
        var icon = Instantiate(UICollectible, Vector3.Zero, Quaternion.Identity);
        var mover = icon.GetComponent<UIMoveFromTo>()!;
        mover.from = startPoint;
        mover.to = collectibleDestinationPoint!.Transform.Position;
        mover.MoveTransform();
        icon.Transform.SetParent(UICollectibleContainer!.Transform, worldPositionStays: false);
    }

    /// <summary>Shows <paramref name="amountTotal"/> + <paramref name="amountCurrent"/> on the counter and <paramref name="amountCurrent"/> as the level's amount.</summary>
    public void UpdateCurrency(int amountTotal, int amountCurrent)
    {
        if (IsLive(currencyText)) currencyText!.Text = (amountTotal + amountCurrent).ToString(CultureInfo.InvariantCulture);
        if (IsLive(currencyFinalText)) currencyFinalText!.Text = amountCurrent.ToString(CultureInfo.InvariantCulture);
    }
}
