using System.Globalization;
using System.Numerics;
using Bulwark.Platform.Scenes;
using RenderCamera = Bulwark.Platform.Rendering.Camera;

namespace Bulwark.Game.Cameras;

/// <summary>
/// Frames a level the same on every screen shape. Levels are framed for a reference screen size; on a screen that is
/// relatively taller the camera moves back along its view, on a relatively wider one it moves forward, in proportion
/// to how far the aspect differs, within set bounds. It does so once, on create, before any follow camera measures its
/// offset on start, so the follower keeps the adapted framing.
/// </summary>
public sealed class PerspCamScaler : Component
{
    /// <summary>The reference screen size in pixels: x the width, y the height. Both must be above 0.</summary>
    public Vector2 baseSize;

    /// <summary>The camera on this object.</summary>
    RenderCamera? cam;

    /// <summary>The screen's width in pixels, read on create.</summary>
    float width;

    /// <summary>The screen's height in pixels, read on create.</summary>
    float height;

    /// <summary>The camera's vertical field of view in degrees, read on create.</summary>
    float size0;

    /// <summary>Upper bound of the aspect factor. Default 1.1.</summary>
    public float maxRatio = 1.1f;

    /// <summary>Lower bound of the aspect factor. Default 0.1.</summary>
    public float minRatio = 0.1f;

    /// <summary>World units the camera moves back per unit of aspect factor above 1 (forward below 1).</summary>
    public float shiftCo;

    protected override void OnCreate() => CamScaleTranslate();

    /// <summary>Moves the camera along its own forward axis by −<see cref="shiftCo"/> × (factor − 1).</summary>
    void CamScaleTranslate()
    {
        if (!TryAspectFactor(out float factor)) return;
        Position += Transform.Forward * (-shiftCo * (factor - 1f));
    }

    /// <summary>The other way to adapt: widens or narrows the field of view by the factor instead of moving.</summary>
    void CamScaleFOV()
    {
        if (!TryAspectFactor(out float factor)) return;
        if (cam == null)
        {
            Engine.Log.Error($"[CAMERA] PerspCamScaler on '{Name}' has no camera on its object to scale the field of view of");
            return;
        }
        cam.FieldOfView = factor * size0;
    }

    /// <summary>
    /// How much taller than the reference the screen is, relatively: (height ÷ width) ÷ (reference height ÷ reference
    /// width), clamped to <see cref="minRatio"/> … <see cref="maxRatio"/>. False, with an error logged, when the
    /// reference size is unusable; the camera is then left as it is.
    /// </summary>
    bool TryAspectFactor(out float factor)
    {
        cam = GetComponent<RenderCamera>();
        size0 = cam?.FieldOfView ?? 0f;
        width = Engine.Screen.Width;
        height = Engine.Screen.Height;
        Log(width.ToString(CultureInfo.InvariantCulture));
        factor = 1f;
        if (!(baseSize.X > 0f && baseSize.Y > 0f) || !float.IsFinite(baseSize.X) || !float.IsFinite(baseSize.Y))
        {
            Engine.Log.Error(FormattableString.Invariant(
                $"[CAMERA] PerspCamScaler on '{Name}': the reference screen size ({baseSize.X}, {baseSize.Y}) needs a width and a height above 0; the camera is left where it is"));
            return false;
        }
        factor = height / width / (baseSize.Y / baseSize.X);
        // The lower bound first, so that bounds set the wrong way round still give one of them rather than an error.
        if (factor < minRatio) factor = minRatio;
        else if (factor > maxRatio) factor = maxRatio;
        return true;
    }
}
