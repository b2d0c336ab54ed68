using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+z) with its up (+y). The scene is drawn through the main
/// camera (<see cref="Main"/>); screen points are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;
    float nearClipPlane = 0.3f;
    float farClipPlane = 1000f;

    /// <summary>Vertical field of view in degrees, 1–179. Default 60.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near plane in world units, above 0. Default 0.3.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the near plane lies beyond the camera (a distance above 0)");
            nearClipPlane = value;
        }
    }

    /// <summary>Distance of the far plane in world units, beyond the near plane. Default 1000.</summary>
    public float FarClipPlane
    {
        get => farClipPlane;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the far plane lies beyond the camera (a distance above 0)");
            farClipPlane = value;
        }
    }

    /// <summary>The colour behind everything; the bottom of the sky gradient and the default fog colour. Default a pale sky blue.</summary>
    public Color ClearColor { get; set; } = new(0.74f, 0.87f, 0.96f);

    /// <summary>The colour at the top of the sky gradient; null draws a flat <see cref="ClearColor"/>. Default a deeper blue.</summary>
    public Color? SkyColor { get; set; } = new Color(0.42f, 0.68f, 0.93f);

    /// <summary>Among cameras tagged "MainCamera", the lowest depth is the main one. Default 0.</summary>
    public int Depth { get; set; }

    /// <summary>The main camera of <paramref name="engine"/>'s scene, or null (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main(Engine engine) => RenderWorld.Of(engine).MainCamera;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)Engine.Screen.Width / Engine.Screen.Height;

    /// <summary>World to camera space (x right, y up, z forward), System.Numerics row-vector convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for <paramref name="aspect"/> (width over height): x right and y up on the screen, depth
    /// from −1 at the near plane to 1 at the far plane, w the distance along forward. Row-vector convention.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
        float n = nearClipPlane;
        float far = MathF.Max(farClipPlane, n * 1.0001f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (far - n), 1f,
            0f, 0f, -2f * far * n / (far - n), 0f);
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the bottom-left corner of the screen, z the distance in
    /// front of the camera along its forward, in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
        float z = MathF.Abs(c.Z) < 1e-7f ? (c.Z < 0f ? -1e-7f : 1e-7f) : c.Z;
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        float ndcX = f / ((float)w / h) * c.X / z;
        float ndcY = f * c.Y / z;
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera; the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad / 2f);
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        float ndcX = screen.X / w * 2f - 1f;
        float ndcY = screen.Y / h * 2f - 1f;
        var c = new Vector3(ndcX * ((float)w / h) / f * screen.Z, ndcY / f * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
