using System.Numerics;
using Bulwark.Game.Cameras;
using Bulwark.Game.Input;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Movement;

/// <summary>
/// What the two lane runners share: the character runs along world +z at <see cref="speed"/> × <see cref="slowDown"/>,
/// horizontal drags move a target x that the character glides to with a short smoothing, side walls on the "Block"
/// layer found by two raycasts narrow the x range, and with <see cref="isGravityEnabled"/> a probe down onto the
/// "Ground" and "Water" layers keeps the character at its rest height, or lets it fall where there is no ground. The
/// transform is written directly: a runner has no rigid body.
/// </summary>
/// <remarks>
/// The character rests where the ground lies <see cref="rayLength"/> − <see cref="rayOffset"/>.y −
/// <see cref="heightOffset"/> below its position. The wall limits are refreshed in physics ticks only. The probes also
/// hit trigger colliders, so a runner can run on water that drowns enemies.
/// </remarks>
public abstract class LaneRunnerController : Component
{
    /// <summary>Reference pixels across the screen that <see cref="sensitivity"/> is given for.</summary>
    const float ReferenceWidth = 1080f;

    /// <summary>Smoothing time of the glide to the target x, seconds.</summary>
    const float GlideTime = 0.05f;

    /// <summary>Share of the way the character turns towards where it glides, per tick.</summary>
    const float TurnFraction = 0.05f;

    /// <summary>How far ahead along +z the character looks while it turns.</summary>
    const float LookAhead = 1f;

    /// <summary>Within this of its rest height the character is placed on it exactly.</summary>
    const float SettleDistance = 0.1f;

    /// <summary>Speed factor of the climb or sink to the rest height, per unit of height.</summary>
    const float HeightCorrection = 10f;

    /// <summary>Reach of the wall probes, world units.</summary>
    const float WallProbeLength = 5f;

    /// <summary>Height of the wall probes over the character's position.</summary>
    static readonly Vector3 WallProbeHeight = new(0f, 1f, 0f);

    static readonly Vector4 ProbeColor = new(1f, 0f, 0f, 1f);

    /// <summary>While true the character steers and runs forward.</summary>
    public bool isActive;

    /// <summary>Horizontal drag gathered since the last target update (the input handler's scaled pixels).</summary>
    float xDragAmount;

    /// <summary>World units of x per reference pixel of drag.</summary>
    public float sensitivity = 0.02f;

    /// <summary>Reference pixels per screen pixel; replaced on start by 1080 ÷ the screen width.</summary>
    public float sceenCoef = 1f;

    /// <summary>Left limit of x where no wall is near, world units.</summary>
    public float minXPosition;

    /// <summary>Right limit of x where no wall is near, world units.</summary>
    public float maxXPosition;

    /// <summary>The target x, world units.</summary>
    float xAmount;

    /// <summary>Velocity state of the glide towards the target x.</summary>
    Vector3 dampVelocity;

    /// <summary>Forward speed, world units per second.</summary>
    public float speed;

    /// <summary>Turns on the ground probe and falling.</summary>
    public bool isGravityEnabled;

    /// <summary>Fall acceleration, world units per second²; also caps how fast the character sinks to its rest height.</summary>
    public float gravity;

    /// <summary>Start of the ground probe relative to the character's position.</summary>
    public Vector3 rayOffset;

    /// <summary>Height correction of the rest height.</summary>
    public float heightOffset;

    /// <summary>Length of the ground probe.</summary>
    public float rayLength;

    /// <summary>The layers the ground probe hits: "Ground" and "Water".</summary>
    int layerMask;

    /// <summary>Factor on the forward speed.</summary>
    public float slowDown = 1f;

    /// <summary>Gap kept between the character and a side wall, world units.</summary>
    public float lateralWallDistance = 0.02f;

    /// <summary>A wall was found to the right in the last physics tick.</summary>
    bool rightBlocked;

    /// <summary>A wall was found to the left in the last physics tick.</summary>
    bool leftBlocked;

    /// <summary>The layers the wall probes hit: "Block".</summary>
    int blockMask;

    /// <summary>Left limit of x in force.</summary>
    float currentMinX;

    /// <summary>Right limit of x in force.</summary>
    float currentMaxX;

    /// <summary>Turn the character gradually towards the point it glides to.</summary>
    public bool lookAtTarget = true;

    /// <summary>Vertical speed while falling, world units per second (negative downwards).</summary>
    float ySpeed;

    /// <summary>The target x the character glides to.</summary>
    public float XAmount => xAmount;

    /// <summary>The left and right limits of the target x in force.</summary>
    public (float Min, float Max) CurrentLimits => (currentMinX, currentMaxX);

    /// <summary>Whether the wall probes found a wall to the left and to the right in the last physics tick.</summary>
    public (bool Left, bool Right) Blocked => (leftBlocked, rightBlocked);

    /// <summary>The vertical speed of the fall, world units per second; 0 on the ground.</summary>
    public float YSpeed => ySpeed;

    protected override void OnStart()
    {
        sceenCoef = ReferenceWidth / Engine.Screen.Width;
        InputHandler.OnMove += Drag;
        var layers = Engine.Physics.Layers;
        layerMask = layers.Mask("Ground", "Water");
        blockMask = layers.Mask("Block");
        currentMinX = minXPosition;
        currentMaxX = maxXPosition;
    }

    protected override void OnDestroy() => InputHandler.OnMove -= Drag;

    void Drag(Vector2 delta) => xDragAmount += delta.X;

    /// <summary>The side-wall step of every physics tick: each side's limit is the wall's x less the gap, or the free limit.</summary>
    protected void FindSideWalls()
    {
        var origin = Transform.Position + WallProbeHeight;
        var right = Transform.Right;
        var physics = Engine.Physics;
        rightBlocked = physics.Raycast(origin, right, out var hit, WallProbeLength, blockMask, includeTriggers: true);
        currentMaxX = rightBlocked ? hit.Point.X - lateralWallDistance : maxXPosition;
        leftBlocked = physics.Raycast(origin, -right, out hit, WallProbeLength, blockMask, includeTriggers: true);
        currentMinX = leftBlocked ? hit.Point.X + lateralWallDistance : minXPosition;
    }

    /// <summary>Moves the target x by the drag gathered, within the limits in force: a drag past a limit is lost.</summary>
    protected void DefineTargetX()
    {
        float x = xAmount + xDragAmount * sensitivity * sceenCoef;
        // The left limit wins where walls leave no room at all.
        if (x < currentMinX) x = currentMinX;
        else if (x > currentMaxX) x = currentMaxX;
        xAmount = x;
    }

    /// <summary>Forgets the drag gathered.</summary>
    protected void ClearDrag() => xDragAmount = 0f;

    /// <summary>Glides towards the target x, turns towards it, and runs forward along world +z, over <paramref name="deltaTime"/>.</summary>
    protected void MoveToTarget(float deltaTime)
    {
        var p = Transform.Position;
        var q = DampedSmoothing.Smooth(p, new Vector3(xAmount, p.Y, p.Z), ref dampVelocity, GlideTime, deltaTime);
        Transform.Position = q;
        if (lookAtTarget)
        {
            var look = new Vector3(xAmount - q.X, p.Y - q.Y, p.Z + LookAhead - q.Z);
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(look, Vector3.UnitY), TurnFraction);
        }
        // Forward is the world's, whatever way the character is turned.
        Transform.Position += new Vector3(0f, 0f, 1f) * speed * slowDown * deltaTime;
    }

    /// <summary>The ground step over <paramref name="deltaTime"/>: settle towards the rest height over ground, fall without it.</summary>
    protected void GravityMovent(float deltaTime)
    {
        if (!isGravityEnabled) return;
        var position = Transform.Position;
        if (Engine.Physics.Raycast(position + rayOffset, -Vector3.UnitY, out var hit, rayLength, layerMask, includeTriggers: true))
        {
            float a = hit.Point.Y - (position.Y + heightOffset + rayOffset.Y - rayLength);
            float rise = MathF.Abs(a) < SettleDistance ? a : MathF.Max(a, -gravity) * deltaTime * HeightCorrection;
            Transform.Position = position + new Vector3(0f, rise, 0f);
            ySpeed = 0f;
            return;
        }
        ySpeed -= gravity * deltaTime;
        Transform.Position = position + new Vector3(0f, ySpeed * deltaTime, 0f);
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        var from = Transform.Position + rayOffset;
        draw.Line(from, from + new Vector3(0f, -rayLength, 0f), ProbeColor);
    }
}
