using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>The pop of the fixed-point and world-point canvas texts: grow, hold, shrink, remove.</summary>
internal static class FloatingText
{
    /// <summary>
    /// Writes <paramref name="text"/> into the copy's text element, sets it to a tenth of its scale, grows it back in
    /// 0.3 s and shrinks it away over 0.2 s from <paramref name="shrinkDelay"/> seconds on; the copy goes with the shrink.
    /// </summary>
    public static void Pop(SceneObject copy, string text, float shrinkDelay)
    {
        var label = copy.GetComponent<TextElement>();
        if (label != null) label.Text = text;
        else copy.Engine.Log.Error($"[CANVAS MESSAGE] the copied text '{copy.Path}' has no text element on its root, so \"{text}\" cannot be shown");
        var s = copy.Transform.LocalScale;
        copy.Transform.LocalScale = 0.1f * s;
        var tweens = copy.Engine.Tweens;
        tweens.ScaleLocal(copy, s, 0.3f);
        tweens.ScaleLocal(copy, Vector3.Zero, 0.2f).SetDelay(shrinkDelay).SetEase(Ease.InQuad).SetDestroyOnComplete(true);
    }
}
