using System.Collections;
using System.Numerics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Cameras;

/// <summary>
/// What the two follow cameras share: the camera keeps the offset from its target that it had on start (or the one
/// given by hand), closes on target + offset with damped smoothing so it lags behind quick moves without
/// overshooting, may keep its starting x, may look at a point near the target, and can swing around the target over
/// one second. <see cref="CamFollow"/> moves in the frame tick, <see cref="FixedCamFollow"/> in the physics tick.
/// </summary>
public abstract class CameraFollower : Component
{
    const float TurnPeriod = 1f;
    const float ZoomSmoothTime = 0.5f;

    /// <summary>The followed transform, normally the player's character.</summary>
    public Transform? target;

    /// <summary>Camera position minus target position, world units; measured on start.</summary>
    Vector3 offset;

    /// <summary>Velocity state of the position smoothing, kept between ticks.</summary>
    Vector3 vel;

    /// <summary>Added to the look-at point when <see cref="lookAtTarget"/> is set.</summary>
    public Vector3 lookOffset;

    /// <summary>When not zero, the offset used instead of the measured one.</summary>
    public Vector3 offsetManuel;

    /// <summary>Scale of the extra displacement; the follow step clears it, so the camera follows target + offset alone.</summary>
    public float additionalY;

    /// <summary>Direction of the extra displacement.</summary>
    public Vector3 additionalVector;

    /// <summary>On start, <see cref="additionalVector"/> becomes the camera's backward direction.</summary>
    public bool additionalIsForward;

    /// <summary>Kept for the levels that set it; the camera does not use it.</summary>
    public SceneObject? stickObject;

    /// <summary>Smoothing time of the position follow, seconds; 0 lands on the goal in practically one tick.</summary>
    public float smoothTime;

    /// <summary>Kept for the levels that set it; the camera does not use it.</summary>
    public bool isScaling;

    /// <summary>Kept for the levels that set it; the camera does not use it.</summary>
    public float maxScale;

    /// <summary>Turn the camera towards the target (plus <see cref="lookOffset"/>) after each move.</summary>
    public bool lookAtTarget;

    /// <summary>Keep the camera's x at its starting x: it only travels along y and z.</summary>
    public bool lockX;

    /// <summary>The camera's world position on start.</summary>
    Vector3 initialPosition;

    /// <summary>Factor of the extra displacement. Default 1.</summary>
    public float addtionalYCo = 1f;

    /// <summary>While false the camera stands still and <see cref="TurnCamera"/> does nothing. Default true.</summary>
    public bool isFollowing = true;

    /// <summary>Velocity state of the smoothing of <see cref="additionalY"/>.</summary>
    float zoomDamp;

    /// <summary>The stack count the extra displacement eases to; nothing in this game stacks anything yet.</summary>
    const int TotalStackCount = 0;

    /// <summary>Set when the camera started without a target and without a hand-set offset: the first target set measures it.</summary>
    bool offsetPending;

    protected override void OnStart()
    {
        initialPosition = Position;
        if (offsetManuel != Vector3.Zero) offset = offsetManuel;
        else if (IsSet(target)) offset = Position - target!.Position;
        else
        {
            offsetPending = true;
            Engine.Log.Warning($"[CAMERA] {GetType().Name} on '{Name}' has no target on start; it stands still until one is set");
        }
        if (additionalIsForward) additionalVector = -Transform.Forward;
    }

    /// <summary>
    /// Follows <paramref name="newTarget"/> from now on, keeping the offset, the smoothing's velocity and the starting
    /// position. A camera that started without a target measures its offset from this one.
    /// </summary>
    public void SetNewTarget(Transform? newTarget)
    {
        target = newTarget;
        if (offsetPending && IsSet(target))
        {
            offset = Position - target!.Position;
            offsetPending = false;
        }
    }

    /// <summary>
    /// Swings the camera around the target over one second of physics time: the offset and the camera's rotation turn
    /// by the shortest arc from <paramref name="oldForward"/> to <paramref name="newForward"/>, while the camera keeps
    /// following. Does nothing while <see cref="isFollowing"/> is off. A second call during a turn runs beside the first.
    /// </summary>
    public void TurnCamera(Vector3 oldForward, Vector3 newForward)
    {
        if (!isFollowing) return;
        StartRoutine(TurnCameraCo(Rotations.FromToRotation(oldForward, newForward)));
    }

    /// <summary>One follow step of <paramref name="deltaTime"/> seconds; the twins call it from their own tick.</summary>
    protected void FollowStep(float deltaTime)
    {
        if (!isFollowing) return;
        additionalY = 0f;
        // With no live target (none set yet, or its object removed) the camera holds where it is.
        if (offsetPending || !IsSet(target)) return;
        var p = target!.Position;
        float anchorX = lockX ? initialPosition.X - offset.X : p.X;
        var goal = new Vector3(anchorX + offset.X, p.Y + offset.Y, p.Z + offset.Z) + additionalVector * additionalY * addtionalYCo;
        Position = DampedSmoothing.Smooth(Position, goal, ref vel, smoothTime, deltaTime);
        if (!lookAtTarget) return;
        var lookPoint = new Vector3(anchorX + lookOffset.X, p.Y + lookOffset.Y, p.Z + lookOffset.Z);
        // A camera sitting on its look-at point has no direction to look in: it keeps its rotation.
        if (Vector3.DistanceSquared(lookPoint, Position) > 1e-12f) Transform.LookAt(lookPoint, Vector3.UnitY);
    }

    IEnumerator TurnCameraCo(Quaternion turn)
    {
        float period = TurnPeriod;
        float elapsed = 0f;
        var startOffset = offset;
        var endOffset = Vector3.Transform(offset, turn);
        var startRotation = Transform.Rotation;
        var endRotation = turn * startRotation;
        while (elapsed < period)
        {
            elapsed += Engine.Time.FixedDeltaTime;
            float t = Math.Clamp(elapsed / period, 0f, 1f);
            Transform.Rotation = Rotations.Slerp(startRotation, endRotation, t);
            offset = SlerpVector(startOffset, endOffset, t);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    /// <summary>Eases the extra displacement towards a stack of <paramref name="count"/> (nothing is done for none).</summary>
    void AdditionalSet(int count)
    {
        if (count > 0) additionalY = DampedSmoothing.Smooth(additionalY, count, ref zoomDamp, ZoomSmoothTime, Engine.Time.DeltaTime);
    }

    /// <summary>Eases the extra displacement towards the stack count.</summary>
    void AdditionalSet() => AdditionalSet(TotalStackCount);

    /// <summary>Where the stack count would be refreshed; this game has no stacks, so there is nothing to count.</summary>
    static void SetStackCount()
    {
    }

    /// <summary>
    /// Spherical interpolation of vectors: the direction turns along the arc from <paramref name="from"/> to
    /// <paramref name="to"/> while the length changes linearly; <paramref name="t"/> is clamped to 0 … 1.
    /// </summary>
    static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        float length = fromLength + (toLength - fromLength) * t;
        float dot = Vector3.Dot(a, b);
        // Directions this close have no arc worth turning along (and no axis to turn about).
        if (dot > 1f - 1e-6f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any axis across them gives a shortest arc.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, turn) * length;
    }

    static bool IsSet(Transform? transform) => transform != null && SceneObject.IsLive(transform.SceneObject);
}
