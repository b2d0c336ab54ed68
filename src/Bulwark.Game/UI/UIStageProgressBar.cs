using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// A row of bar pieces, built when the bar first shows, that fills piece by piece: the level's place in its stage. The
/// row is centred on the element's anchor, <see cref="horizontalSpace"/> between the centres of neighbours.
/// </summary>
public sealed class UIStageProgressBar : Component
{
    /// <summary>Number of pieces, 0 to 100.</summary>
    [ValueRange(0, 100)]
    public int barCount;

    /// <summary>The look of an empty piece.</summary>
    public Sprite? barPieceEmpty;

    /// <summary>The look of a filled piece.</summary>
    public Sprite? barPieceFilled;

    /// <summary>Distance between the centres of neighbouring pieces, in canvas units.</summary>
    public float horizontalSpace;

    /// <summary>One piece: a canvas element with a rectangle and an image.</summary>
    public SceneObject? barObject;

    /// <summary>The fill shown, 0 to 1; the level editor gives the starting fill.</summary>
    public float fillRate;

    /// <summary>The pieces, in the order they were made.</summary>
    public List<Image> bars = [];

    protected override void OnStart()
    {
        if (!SceneObject.IsLive(barObject))
            throw new InvalidOperationException($"[STAGE BAR] '{SceneObject.Path}' has no barObject to build its pieces from");
        for (int i = 0; i < barCount; i++)
        {
            var piece = Instantiate(barObject!, Transform);
            var rect = piece.GetComponent<RectTransform>()
                ?? throw new InvalidOperationException($"[STAGE BAR] the piece '{barObject!.Name}' of '{SceneObject.Path}' has no rectangle");
            var image = piece.GetComponent<Image>()
                ?? throw new InvalidOperationException($"[STAGE BAR] the piece '{barObject!.Name}' of '{SceneObject.Path}' has no image");
            rect.AnchoredPosition = new Vector2(horizontalSpace * (i - (barCount - 1) / 2f), 0f);
            piece.Transform.LocalScale = Vector3.One;
            bars.Add(image);
        }
        UpdateBar(fillRate);
    }

    /// <summary>Shows <paramref name="fill"/> (clamped to 0–1) as filled pieces; <see cref="fillRate"/> is left as it is.</summary>
    /// <exception cref="InvalidOperationException">The bar has fewer pieces than <see cref="barCount"/> (it is not built yet).</exception>
    public void UpdateBar(float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        int n = bars.Count;
        if (n < barCount)
            throw new InvalidOperationException($"[STAGE BAR] '{SceneObject.Path}' has {n} of its {barCount} pieces: it is built when it first shows");
        for (int i = 0; i < barCount; i++) bars[i].Sprite = barPieceEmpty;
        // A fill made of steps of one piece can fall a hair short of a whole piece; that hair is not a missing piece.
        int k = (int)(fill * n + 1e-4f);
        for (int i = 0; i < k; i++) bars[i].Sprite = barPieceFilled;
    }

    /// <summary>Adds one piece's worth to <see cref="fillRate"/> (not clamped) and shows it.</summary>
    public void IncreaseByOne()
    {
        fillRate += 1f / barCount;
        UpdateBar(fillRate);
    }
}
