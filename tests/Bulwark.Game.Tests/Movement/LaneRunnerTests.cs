/*
 * Runs both lane runner classes through the same scenes, checking side limits, walls, drags, the
 * forward run, turning and ground following. `Runner` builds a world with an input handler and one
 * character, starts it and plays a first step, so every test begins with limits and ground already
 * probed once. Tests then act through `Drag`, `Wall` and `Ground` and read the controller:
 * `XAmount` is the sideways target, which a drag changes at once, while `Position` glides after
 * it. Drags reach the runner through a static input event, so a destroyed runner must also
 * unsubscribe.
 */
using System.Numerics;
using Bulwark.Game.Input;
using Bulwark.Game.Movement;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Movement;

[Collection(GameCollection.Name)]
public class LaneRunnerTests
{
    // One physics step of 0.02 s per frame; on the 540-pixel screen a pixel of drag is two reference pixels, so with
    // the default sensitivity 25 pixels move the target by one unit.
    const float Step = 0.02f;
    const float PixelsPerUnit = 25f;

    public static TheoryData<Type> Runners => new() { typeof(CharacterMovementAccelerated), typeof(CharacterMovementAcceleratedFixed) };

    /// <summary>
    /// Builds the character with limits of -4 to 4 and active, then applies `setup`, so a test can
    /// override any of these before the scene starts. `more` adds walls or ground to the same
    /// scene, in time for the first physics step.
    /// </summary>
    static GameWorld Runner(Type type, out LaneRunnerController runner, Action<LaneRunnerController>? setup = null, Action<Engine>? more = null,
        Vector3 at = default)
    {
        var w = Bodies.World();
        LaneRunnerController? made = null;
        w.Scene("Runner", e =>
        {
            GameWorld.Add<InputHandler>(e, "Input", h => h.sensitivityHorizontal = h.sensitivityVertical = 1f);
            var o = e.Objects.Create("Character");
            o.Transform.Position = at;
            made = (LaneRunnerController)o.AddComponent(type);
            made.minXPosition = -4f;
            made.maxXPosition = 4f;
            made.isActive = true;
            setup?.Invoke(made);
            more?.Invoke(e);
        });
        w.Start();
        // This step counts in the expected values: a test that steps nine more times sees the
        // result of ten ticks.
        w.Steps();
        runner = made!;
        return w;
    }

    /// <summary>A side wall on the "Block" layer whose face towards the track stands at <paramref name="face"/> on x.</summary>
    static SceneObject Wall(Engine e, float face)
    {
        var wall = e.Objects.Create(face > 0 ? "Right Wall" : "Left Wall");
        wall.Layer = e.Physics.Layers.NumberOf("Block");
        // The box is 1 wide, so its centre lies half a unit beyond the face: a face at 2 gives a
        // centre at 2.5, and one at -9.5 gives -10.
        wall.Transform.Position = new Vector3(face + MathF.Sign(face) * 0.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 200f);
        return wall;
    }

    /// <summary>Ground on the "Ground" layer whose top is at y = 0, from z = <paramref name="from"/> to <paramref name="to"/>.</summary>
    static void Ground(Engine e, string name, float from, float to)
    {
        var ground = e.Objects.Create(name);
        ground.Layer = e.Physics.Layers.NumberOf("Ground");
        // A height of 1 centred at y = -0.5 puts the top at 0; from 20 to 40 the box is centred at
        // z = 30 and is 20 long.
        ground.Transform.Position = new Vector3(0f, -0.5f, (from + to) / 2f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, to - from);
    }

    /// <summary>
    /// Spreads the whole distance evenly over the frames, so 75 pixels in 3 frames move 25 in each.
    /// The idle frame ends the touch, and the world runs until the script is used up, for at most
    /// 100 frames.
    /// </summary>
    static void Drag(GameWorld w, float pixelsX, float pixelsY = 0f, int frames = 1)
    {
        w.Input.Drag(frames, new Vector2(270f, 300f), new Vector2(pixelsX / frames, pixelsY / frames)).Idle(1);
        w.Host.RunUntil(() => w.Input.Finished, 100);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void AWallWithinReach_ReplacesThatSidesLimit_AndTheLimitSpringsBackWhenItIsGone(Type type)
    {
        SceneObject? right = null;
        using var w = Runner(type, out var runner, more: e =>
        {
            right = Wall(e, 2f);
            Wall(e, -9.5f);
        });
        // The right limit stops 0.02 short of the wall's face at 2. The left wall's face at -9.5
        // is out of reach, so that side keeps its own limit of -4 and does not count as blocked.
        Assert.Equal((-4f, 1.98f), runner.CurrentLimits);
        Assert.Equal((false, true), runner.Blocked);

        // Eight units to the right would pass the wall, so the target is clamped to 1.98. The 300
        // pixels upwards must have no effect, which the check on y below confirms.
        Drag(w, 8f * PixelsPerUnit, pixelsY: 300f);
        Assert.Equal(1.98f, runner.XAmount, 4);
        w.Steps(30);
        Assert.Equal(1.98f, runner.Position.X, 3);
        Assert.Equal(0f, runner.Position.Y);

        Drag(w, -10f * PixelsPerUnit);
        Assert.Equal(-4f, runner.XAmount, 4);

        // The wall goes at the end of the frame; the next physics tick finds nothing.
        w.Engine.Objects.Destroy(right!);
        w.Steps();
        Assert.Equal((-4f, 1.98f), runner.CurrentLimits);
        w.Steps();
        Assert.Equal((-4f, 4f), runner.CurrentLimits);
        Drag(w, 10f * PixelsPerUnit);
        Assert.Equal(4f, runner.XAmount, 4);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void TheWallLimits_AreRefreshedInPhysicsTicksOnly(Type type)
    {
        using var w = Runner(type, out var runner);
        // Two frames to a physics step: a wall put up after a step counts only from the next one.
        w.Host.FrameTime = Step / 2f;
        long steps = w.Engine.Time.PhysicsStepCount;
        // Stopping on the frame that ran a physics step fixes the phase: the next frame adds only
        // 0.01 s and runs none, and the one after it completes 0.02 s and runs exactly one.
        w.Host.RunUntil(() => w.Engine.Time.PhysicsStepCount > steps, 4);
        Wall(w.Engine, 1f);
        steps = w.Engine.Time.PhysicsStepCount;
        w.Steps();
        Assert.Equal(steps, w.Engine.Time.PhysicsStepCount);
        Assert.Equal((-4f, 4f), runner.CurrentLimits);
        w.Steps();
        Assert.Equal(steps + 1, w.Engine.Time.PhysicsStepCount);
        Assert.Equal((-4f, 0.98f), runner.CurrentLimits);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void TheDebugDrawing_ShowsTheGroundProbe(Type type)
    {
        using var w = Runner(type, out var runner, r =>
        {
            r.isActive = false;
            r.rayOffset = new Vector3(0f, 1f, 0.5f);
            r.rayLength = 3f;
        }, at: new Vector3(1f, 0f, 2f));
        w.Engine.DebugDrawing = true;
        w.Steps();
        var line = Assert.Single(w.Engine.DebugDraw.Lines);
        // The probe starts at the position plus the offset, (1, 0, 2) + (0, 1, 0.5) = (1, 1, 2.5),
        // and reaches 3 down to y = -2. It is drawn even though the runner is inactive.
        Assert.Equal((new Vector3(1f, 1f, 2.5f), new Vector3(1f, -2f, 2.5f), new Vector4(1f, 0f, 0f, 1f)), (line.From, line.To, line.Color));
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void ADragPastALimitIsLost_SoADragBackMovesTheTargetAtOnce(Type type)
    {
        using var w = Runner(type, out var runner);
        Drag(w, 20f * PixelsPerUnit);
        Assert.Equal(4f, runner.XAmount, 4);
        // The first drag asked for 20 units and kept 4. Had the other 16 been remembered, one unit
        // back would leave the target at the limit instead of at 3.
        Drag(w, -1f * PixelsPerUnit);
        Assert.Equal(3f, runner.XAmount, 4);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void TheRunFollowsWorldForward_WhateverTheCharactersTurn(Type type)
    {
        using var w = Runner(type, out var runner, r =>
        {
            r.speed = 6f;
            r.slowDown = 0.5f;
            r.lookAtTarget = false;
            r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        });
        var start = runner.Position;
        w.Steps(50);
        // Fifty steps make one second, and the slowdown of 0.5 halves the speed of 6, giving 3
        // units along z. Running along the character's own forward, turned by 90 degrees, would
        // change x instead.
        Assert.Equal(start.Z + 3f, runner.Position.Z, 3);
        Assert.Equal(0f, runner.Position.X);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void TheCharacter_TurnsGraduallyTowardsWhereItGlides(Type type)
    {
        using var w = Runner(type, out var runner, r => r.speed = 2f);
        Drag(w, 2f * PixelsPerUnit);
        float yaw = Rotations.ToEuler(runner.Transform.Rotation).Y;
        // A positive yaw means a turn towards the drag's side; the upper bound catches a character
        // that snaps round instead of easing.
        Assert.True(yaw is > 0f and < 30f, $"yaw {yaw}");
    }

    // The probe starts 1 above the character and reaches 4 down; with the height offset of 1 the character rests 2
    // above the ground top at y = 0.
    [Theory]
    [InlineData(typeof(CharacterMovementAccelerated), 2.05f, 20f, 2f)]
    [InlineData(typeof(CharacterMovementAcceleratedFixed), 1.95f, 20f, 2f)]
    [InlineData(typeof(CharacterMovementAccelerated), 1f, 20f, 1f + 10f * 1f * Step)]
    [InlineData(typeof(CharacterMovementAcceleratedFixed), 1f, 0f, 1f + 10f * 1f * Step)]
    [InlineData(typeof(CharacterMovementAccelerated), 2.5f, 20f, 2.5f - 10f * 0.5f * Step)]
    [InlineData(typeof(CharacterMovementAcceleratedFixed), 2.5f, 0.2f, 2.5f - 10f * 0.2f * Step)]
    public void TheGroundStep_SettlesNearTheRestHeight_RisesUncapped_AndSinksNoFasterThanGravityAllows(Type type, float height, float gravity, float after)
    {
        using var w = Runner(type, out var runner, r =>
        {
            r.isActive = false;
            r.isGravityEnabled = true;
            r.gravity = gravity;
            r.rayOffset = new Vector3(0f, 1f, 0f);
            r.rayLength = 4f;
            r.heightOffset = 1f;
        }, e => Ground(e, "Ground", -50f, 50f), at: new Vector3(0f, height, 0f));
        // Exactly one tick has run. A gap of 0.05 to the rest height closes at once. From 1 the
        // character rises by 10 · 1 · 0.02 = 0.2, even with gravity 0. From 2.5 it sinks by 10 ·
        // 0.5 · 0.02 = 0.1, but gravity 0.2 replaces the gap of 0.5 as the smaller factor and
        // allows only 0.04.
        Assert.Equal(after, runner.Position.Y, 4);
        Assert.Equal(0f, runner.YSpeed);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void OverAGap_TheCharacterFallsWithConstantAcceleration(Type type)
    {
        using var w = Runner(type, out var runner, r =>
        {
            r.isGravityEnabled = true;
            r.gravity = 10f;
            r.rayOffset = new Vector3(0f, 1f, 0f);
            r.rayLength = 3f;
        }, e => Ground(e, "Far Ground", 20f, 40f), at: new Vector3(0f, 2f, 0f));
        // One tick has run: after n ticks the fall speed is g·n·dt and the drop g·dt²·n(n+1)/2.
        w.Steps(9);
        // With n = 10 the speed is -10 · 10 · 0.02 = -2, and the sum of 1 to 10 is 55, so the drop
        // is 0.22 and the height 1.78.
        Assert.Equal(-10f * 10 * Step, runner.YSpeed, 4);
        Assert.Equal(2f - 10f * Step * Step * 55f, runner.Position.Y, 4);
    }

    [Theory]
    [InlineData(typeof(CharacterMovementAccelerated), 0f)]
    [InlineData(typeof(CharacterMovementAcceleratedFixed), 4f)]
    public void DragsWhileInactive_AreDroppedByOneRunner_AndPiledUpByTheOther(Type type, float firstActiveTarget)
    {
        using var w = Runner(type, out var runner, r => r.isActive = false);
        Drag(w, 3f * PixelsPerUnit, frames: 3);
        Drag(w, 3f * PixelsPerUnit, frames: 3);
        Assert.Equal(0f, runner.XAmount);
        runner.isActive = true;
        w.Steps();
        // The two drags add up to 6 units. The runner that piles them up applies them in its first
        // active step and is clamped to 4; the other starts from 0.
        Assert.Equal(firstActiveTarget, runner.XAmount, 4);
    }

    [Theory]
    [MemberData(nameof(Runners))]
    public void ARemovedRunner_NoLongerListensToDrags_AndTheNewestIsTheInstance(Type type)
    {
        using var w = Runner(type, out var runner);
        // Each runner class has its own static `instance` field, so it is looked up by the type
        // under test; a static field needs no target object, hence the null.
        var instance = type.GetField("instance")!.GetValue(null);
        Assert.Same(runner, instance);
        w.Engine.Objects.Destroy(runner.SceneObject);
        // Destruction takes effect at the end of a frame, so a step must pass before the
        // subscription is checked.
        w.Steps();
        Assert.False(StaticEvents.Subscribed(typeof(InputHandler), nameof(InputHandler.OnMove), runner));
    }
}
