using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Input;
using Axes = Bulwark.Platform.Devices.InputState;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Movement;

/// <summary>
/// Steers the player's character. It cruises forward (world +z) at <see cref="constantSpeed"/> on its own; drags and
/// the keyboard axes push it with forces in world directions (a drag to the right pushes along +x, a drag up the screen
/// along +z); every physics step the velocity is capped at <see cref="maxSpeed"/> or else pulled back towards the cruise
/// velocity, and the character is kept at least <see cref="cameraOffset"/> ahead of the camera.
/// </summary>
/// <remarks>
/// Drag forces are added in the frame tick and act in the next physics step, whether or not the character is moving:
/// only the physics-step work stops with <see cref="isMoving"/>. When the character dies its body turns kinematic, so
/// neither moves it any longer.
/// </remarks>
public sealed class PlayerMovement : Component
{
    /// <summary>Force of the keyboard axes, per unit of axis, before <see cref="sensitivity"/>.</summary>
    const float KeyboardForce = 10f;

    /// <summary>Factor from a drag delta (or a keyboard axis) to an acceleration. At 0 nothing steers the character.</summary>
    public float sensitivity;

    /// <summary>Cruise speed along world +z, units per second.</summary>
    public float constantSpeed = 2f;

    /// <summary>Cap on the speed, units per second.</summary>
    public float maxSpeed = 4f;

    /// <summary>Share (clamped to 0 … 1) of the gap to the cruise velocity closed each physics step.</summary>
    public float dumpingCo = 0.01f;

    RigidBody? rb;
    Transform? cameraTrf;

    /// <summary>The character stays at least this far ahead of the camera along world z.</summary>
    public float cameraOffset;

    /// <summary>
    /// While true the physics-step work runs (speed regulation, position limit, keyboard force). A new component has it
    /// set, so it cruises at once; the game's character template clears it, so that the character stands on the start
    /// panel however long the player waits, and the level's start sets it.
    /// </summary>
    public bool isMoving = true;

    /// <summary>The main camera whose position limits the character (null when the level has none).</summary>
    public Transform? CameraTransform => cameraTrf;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        GameManager.OnStart += LevelStarted;
        InputHandler.OnMove += OnMove;
        cameraTrf = MainCamera();
    }

    protected override void OnStart()
    {
        // A camera laid out after the character in the scene file is enabled only after the character's on create.
        if (cameraTrf == null || !SceneObject.IsLive(cameraTrf.SceneObject)) cameraTrf = MainCamera();
    }

    protected override void OnDestroy()
    {
        InputHandler.OnMove -= OnMove;
        GameManager.OnStart -= LevelStarted;
    }

    /// <summary>Stops the physics-step work.</summary>
    public void Stop() => isMoving = false;

    void LevelStarted()
    {
        if (rb != null) rb.Velocity = new Vector3(0f, 0f, constantSpeed);
        isMoving = true;
    }

    void OnMove(Vector2 vector)
    {
        if (rb == null || !IsAlive) return;
        rb.AddForce(new Vector3(sensitivity * vector.X, 0f, sensitivity * vector.Y), ForceMode.Acceleration);
    }

    protected override void PhysicsTick()
    {
        if (!isMoving || rb == null) return;
        RegulateSpeed();
        LimitPosition();
        KeyboardSteering();
    }

    void RegulateSpeed()
    {
        var v = rb!.Velocity;
        if (v.Length() > maxSpeed)
        {
            rb.Velocity = Vector3.Normalize(v) * maxSpeed;
            return;
        }
        float t = Math.Clamp(dumpingCo, 0f, 1f);
        rb.Velocity = v + (new Vector3(0f, 0f, constantSpeed) - v) * t;
    }

    void LimitPosition()
    {
        if (cameraTrf == null || !SceneObject.IsLive(cameraTrf.SceneObject)) return;
        float limit = cameraTrf.Position.Z + cameraOffset;
        var p = Transform.Position;
        if (p.Z < limit) Transform.Position = new Vector3(p.X, p.Y, limit);
    }

    void KeyboardSteering()
    {
        var input = Engine.Input;
        var force = new Vector3(KeyboardForce * input.GetAxis(Axes.Horizontal), 0f, KeyboardForce * input.GetAxis(Axes.Vertical)) * sensitivity;
        if (force.LengthSquared() > 0f) rb!.AddForce(force, ForceMode.Acceleration);
    }

    Transform? MainCamera()
        => Platform.Rendering.Camera.Main(Engine)?.Transform ?? Engine.Objects.FindWithTag(Platform.Rendering.Camera.MainCameraTag)?.Transform;
}
