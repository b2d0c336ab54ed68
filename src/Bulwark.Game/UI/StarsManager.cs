using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// The stars of the win panel: <see cref="FillStars"/> pops the first stars one after another and turns each into a
/// filled star as its pop ends. Star i pops during [0.2 i, 0.2 i + 0.4] seconds and is filled at the end.
/// </summary>
public sealed class StarsManager : Component
{
    /// <summary>The look of a filled star.</summary>
    public Sprite? filledStar;

    /// <summary>The stars, in order.</summary>
    public Image[] starImages = [];

    /// <summary>Pops and fills the first <paramref name="count"/> stars; more than there are fills them all, 0 or less none.</summary>
    public void FillStars(int count)
    {
        var stars = starImages ?? [];
        int n = Math.Min(count, stars.Length);
        for (int i = 0; i < n; i++)
        {
            var star = stars[i];
            if (!IsLive(star)) continue;
            var s = star.Transform.LocalScale;
            Engine.Tweens.ScaleLocal(star.SceneObject, s * 1.5f, 0.2f).SetDelay(0.2f * i).SetLoopPingPong(1)
                .SetOnComplete(() => star.Sprite = filledStar);
        }
    }
}
