/*
 * Checks how the follow cameras move, turn and stop, mostly running each case twice: once with the
 * follower that moves in the frame tick and once with the one that moves in the physics tick. A
 * FollowScene places target and camera, and its Start lets the follower measure the offset between
 * them; a test then moves the target, steps frames and compares the camera with target plus
 * offset. Where the path matters and not just its end, a Mirror steps DampedSmoothing beside the
 * scene and must be stepped exactly as often as the camera moves.
 */
using System.Numerics;
using Bulwark.Game.Cameras;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Cameras;

/// <summary>
/// The followers publish themselves through a static Instance, so these tests share one collection,
/// whose tests xUnit runs one after another.
/// </summary>
[Collection(GameCollection.Name)]
public class FollowCameraTests
{
    static readonly Vector3 BehindAndAbove = new(0f, 5f, -10f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The point at <paramref name="t"/> of the great-circle arc between two vectors of equal length.</summary>
    static Vector3 GreatCircle(Vector3 from, Vector3 to, float t)
    {
        // The vectors must not be parallel or opposite, since sin(theta) would then be zero or
        // nearly so. For (0, 5, -10) and (-10, 5, 0) the cosine is 25 / 125 = 0.2, theta is about
        // 78.5°, and t = 0.5 gives about (-6.45, 6.45, -6.45): same length, but higher than either
        // end.
        float theta = MathF.Acos(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)));
        return (MathF.Sin((1f - t) * theta) * from + MathF.Sin(t * theta) * to) / MathF.Sin(theta);
    }

    /// <summary>Where the camera should be after each frame: the law stepped by hand from the same start.</summary>
    sealed class Mirror(Vector3 position, float smoothTime, float dt)
    {
        /// <summary>
        /// Starts at zero and is carried from step to step, as the follower's own velocity is; a
        /// new Mirror therefore means a start from rest.
        /// </summary>
        Vector3 velocity;

        public Vector3 Position { get; private set; } = position;

        public void Step(Vector3 goal) => Position = DampedSmoothing.Smooth(Position, goal, ref velocity, smoothTime, dt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Follow_KeepsTheOffsetMeasuredOnStart_LaggingBehindAMoveWithoutPassingIt(bool fixedStep)
    {
        using var s = new FollowScene(fixedStep, new Vector3(1f, 0f, 2f), new Vector3(1f, 5f, -8f), f => f.smoothTime = 0.3f).Start();
        Near(new Vector3(1f, 5f, -8f), s.Camera.Position);

        s.Target.Position = new Vector3(4f, 1f, 12f);
        // The offset measured on start is (1, 5, -8) − (1, 0, 2) = (0, 5, -10); added to the
        // target's new place (4, 1, 12) it gives this goal.
        var goal = new Vector3(4f, 6f, 2f);
        var mirror = new Mirror(new Vector3(1f, 5f, -8f), 0.3f, 0.02f);
        float lastGap = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            s.Step();
            mirror.Step(goal);
            Near(mirror.Position, s.Camera.Position, 1e-4f);
            float gap = Vector3.Distance(goal, s.Camera.Position);
            Assert.True(gap <= lastGap, "the camera swung back");
            // The dot product measures how far the camera lies beyond the goal along the line from
            // start to goal: negative before it, zero on it, positive once past. The small
            // allowance is for rounding.
            Assert.True(Vector3.Dot(goal - new Vector3(1f, 5f, -8f), s.Camera.Position - goal) <= 1e-4f, "the camera passed its goal");
            lastGap = gap;
            if (i == 0) Assert.True(gap > 5f, "the camera jumped instead of lagging");
        }
        Near(goal, s.Camera.Position);
    }

    [Theory]
    [InlineData(false, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(true, new[] { 1, 0, 1, 0, 1, 0 })]
    public void Follow_MovesInTheFrameTickOrInThePhysicsTick_WithThatTicksStep(bool fixedStep, int[] movesPerFrame)
    {
        // Frames of 0.01 s: a physics step comes every second frame (the first frame, run by the start, has none).
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove, f => f.smoothTime = 0.5f, frameTime: 0.01f).Start();
        s.Target.Position = new Vector3(0f, 0f, 10f);
        // The mirror takes the step of the tick that moves the camera, 0.02 for physics and 0.01
        // for frames, so a follower using the other tick's step would drift away from it.
        var mirror = new Mirror(BehindAndAbove, 0.5f, fixedStep ? 0.02f : 0.01f);
        foreach (int moves in movesPerFrame)
        {
            var before = s.Camera.Position;
            s.Step();
            // Compared exactly, because a frame without a physics step must leave the physics-tick
            // camera entirely untouched, not just nearly so.
            Assert.Equal(moves == 1, s.Camera.Position != before);
            if (moves == 1) mirror.Step(new Vector3(0f, 5f, 0f));
            Near(mirror.Position, s.Camera.Position, 1e-5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Follow_WithSmoothingTimeZero_LandsOnTheGoalInOneTick(bool fixedStep)
    {
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove).Start();
        s.Target.Position = new Vector3(-3f, 0f, 40f);
        s.Step();
        // Practically: within a ten-thousandth of the jump.
        Near(new Vector3(-3f, 5f, 30f), s.Camera.Position, 4e-3f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void LockX_KeepsTheStartingX_AndTheLookAtPointUsesItToo(bool fixedStep, bool lookAtTarget)
    {
        // The camera starts 2 to the right of the character; the character then runs 6 to the left.
        using var s = new FollowScene(fixedStep, new Vector3(0f, 0f, 0f), new Vector3(2f, 5f, -10f), f =>
        {
            f.lockX = true;
            f.lookAtTarget = lookAtTarget;
            f.lookOffset = new Vector3(0.5f, 1f, 3f);
        }).Start();
        s.Target.Position = new Vector3(-6f, 0f, 20f);
        s.Step(3);

        // Target plus offset (2, 5, -10) would be (-4, 5, 10); the lock puts x back to the
        // starting 2 and leaves y and z to follow.
        Near(new Vector3(2f, 5f, 10f), s.Camera.Position);
        if (!lookAtTarget)
        {
            Assert.Equal(Quaternion.Identity, s.Camera.Rotation);
            return;
        }
        // Anchor x = starting x − offset x = 2 − 2 = 0, whatever the character's x: the look-at point is (0.5, 1, 23).
        var look = Vector3.Normalize(new Vector3(0.5f, 1f, 23f) - s.Camera.Position);
        Near(look, s.Camera.Forward, 1e-4f);
        // The forward direction says nothing about roll, so a camera looking the right way could
        // still be upside down without this check.
        Assert.True(s.Camera.Up.Y > 0f, "the camera is upside down");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LookAtTarget_TurnsTheCameraTowardsTheTargetPlusLookOffset_AfterEveryMove(bool fixedStep)
    {
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove, f =>
        {
            f.smoothTime = 0.4f;
            f.lookAtTarget = true;
            f.lookOffset = new Vector3(0f, 1f, 2f);
        }).Start();
        for (int i = 0; i < 20; i++)
        {
            s.Target.Position = new Vector3(i * 0.3f, 0f, i * 0.5f);
            s.Step();
            // The direction is taken from where the camera stands after the step. A follower that
            // turned before moving would still aim from its previous place and miss this, as the
            // camera lags and moves on while the target runs.
            var look = Vector3.Normalize(s.Target.Position + new Vector3(0f, 1f, 2f) - s.Camera.Position);
            Near(look, s.Camera.Forward, 1e-4f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OffsetManuel_ReplacesTheMeasuredOffset_AndTheCameraGlidesThere(bool fixedStep)
    {
        using var s = new FollowScene(fixedStep, new Vector3(0f, 0f, 5f), BehindAndAbove, f =>
        {
            f.offsetManuel = new Vector3(3f, 8f, -4f);
            f.smoothTime = 0.2f;
        }).Start();
        // The target at (0, 0, 5) plus the hand-set (3, 8, -4). The measured offset would have
        // been (0, 5, -15), which would leave the camera where it started.
        var goal = new Vector3(3f, 8f, 1f);
        Assert.True(Vector3.Distance(goal, s.Camera.Position) > 1f, "the camera jumped to the hand-set offset");
        // At 0.02 s a frame this is 2 s, ten times the smoothing time, which is ample for the
        // glide to settle within the tolerance.
        s.Step(100);
        Near(goal, s.Camera.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IsFollowingOff_FreezesTheCamera_AndOnAgainResumesFromTheKeptVelocity(bool fixedStep)
    {
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove, f => f.smoothTime = 0.5f).Start();
        s.Target.Position = new Vector3(0f, 0f, 10f);
        var goal = new Vector3(0f, 5f, 0f);
        var mirror = new Mirror(BehindAndAbove, 0.5f, 0.02f);
        for (int i = 0; i < 10; i++)
        {
            s.Step();
            mirror.Step(goal);
        }

        s.Follower.isFollowing = false;
        var frozen = s.Camera.Position;
        // Moving the target during the freeze gives the camera something to chase, so standing
        // still proves the switch works. The mirror is not stepped here, which keeps its velocity
        // as it was.
        s.Target.Position = new Vector3(0f, 0f, 30f);
        s.Step(20);
        Assert.Equal(frozen, s.Camera.Position);

        // The velocity built up before the freeze carries on: stepping the law from rest would land elsewhere.
        s.Follower.isFollowing = true;
        s.Step();
        mirror.Step(new Vector3(0f, 5f, 20f));
        Near(mirror.Position, s.Camera.Position, 1e-4f);
        var fromRest = new Mirror(frozen, 0.5f, 0.02f);
        fromRest.Step(new Vector3(0f, 5f, 20f));
        Assert.True(Vector3.Distance(fromRest.Position, s.Camera.Position) > 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExtraDisplacement_IsClearedEveryStep_AndAdditionalIsForwardPointsItBackwards(bool fixedStep)
    {
        // An additionalY of 4 with a factor of 3 would show plainly in the camera's height, yet
        // the position expected below is just target plus offset. The pitch and yaw give the
        // camera a backward direction that lies on no axis.
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove, f =>
        {
            f.additionalY = 4f;
            f.addtionalYCo = 3f;
            f.additionalIsForward = true;
        }, cameraEuler: new Vector3(20f, 90f, 0f)).Start();
        var backward = -s.Camera.Forward;
        s.Target.Position = new Vector3(0f, 0f, 7f);
        s.Step();

        Near(backward, s.Follower.additionalVector, 1e-5f);
        Assert.Equal(0f, s.Follower.additionalY);
        Near(new Vector3(0f, 5f, -3f), s.Camera.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurnCamera_SwingsOffsetAndRotationAroundTheTargetOverOneSecond(bool fixedStep)
    {
        // Turning the view from +z to +x is a quarter turn about y: the camera swings from behind the character as it runs
        // along +z to behind it as it runs along +x, over the arc between the two offsets.
        using var s = new FollowScene(fixedStep, Vector3.Zero, BehindAndAbove).Start();
        s.Follower.TurnCamera(Vector3.UnitZ, Vector3.UnitX);

        // The first step runs inside the call; one more runs in each frame's physics step.
        s.Step(24);
        float t = 25 * 0.02f;
        // The physics-tick camera moved before this step's turn, so it trails by one step.
        float seen = fixedStep ? t - 0.02f : t;
        // At t = 0.5 the frame-tick camera is half way along the arc, while the physics-tick one
        // is seen at 0.48. The rotation checked next has no such lag: it is 45° for both.
        Near(GreatCircle(BehindAndAbove, new Vector3(-10f, 5f, 0f), seen), s.Camera.Position);
        Assert.Equal(90f * t, Rotations.Angle(Quaternion.Identity, s.Camera.Rotation), 1);
        Assert.Equal(1, s.World.Engine.Scheduler.RunningRoutines);

        // With the 25 steps already run this makes 55, or 1.1 s, so the one-second turn has ended
        // and its routine is gone.
        s.Step(30);
        Assert.Equal(0, s.World.Engine.Scheduler.RunningRoutines);
        Near(new Vector3(-10f, 5f, 0f), s.Camera.Position);
        Near(Vector3.UnitX, s.Camera.Forward, 1e-4f);

        // The turned offset stays: the camera keeps following from the character's left.
        s.Target.Position = new Vector3(0f, 0f, 8f);
        s.Step();
        Near(new Vector3(-10f, 5f, 8f), s.Camera.Position);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TurnCamera_WithEqualDirectionsOrWhileNotFollowing_ChangesNothing(bool isFollowing, int routines)
    {
        using var s = new FollowScene(false, Vector3.Zero, BehindAndAbove, cameraEuler: new Vector3(10f, 0f, 0f)).Start();
        s.Follower.isFollowing = isFollowing;
        var rotation = s.Camera.Rotation;
        var position = s.Camera.Position;

        // The two vectors differ in length but not in direction. While following, such a call
        // still starts a routine; while not following, no call does.
        s.Follower.TurnCamera(new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        Assert.Equal(routines, s.World.Engine.Scheduler.RunningRoutines);
        s.Follower.TurnCamera(Vector3.UnitZ, Vector3.UnitX);
        // A second call adds a routine beside the one still running instead of replacing it, hence
        // two.
        Assert.Equal(routines * 2, s.World.Engine.Scheduler.RunningRoutines);
        if (isFollowing) return;

        s.Step(60);
        Assert.Equal(rotation, s.Camera.Rotation);
        Assert.Equal(position, s.Camera.Position);
    }

    [Fact]
    public void TurnCamera_WithEqualDirections_RunsItsSecondWithoutVisibleChange()
    {
        using var s = new FollowScene(true, Vector3.Zero, BehindAndAbove, cameraEuler: new Vector3(10f, 30f, 0f)).Start();
        var rotation = s.Camera.Rotation;
        s.Follower.TurnCamera(Vector3.UnitX, new Vector3(3f, 0f, 0f));
        // With the step run inside the call, these 49 make 50 steps of 0.02 s, the whole second;
        // the two steps after the loop let the routine finish.
        for (int i = 0; i < 49; i++)
        {
            s.Step();
            Assert.True(Rotations.Angle(rotation, s.Camera.Rotation) < 0.01f);
            Near(BehindAndAbove, s.Camera.Position, 1e-4f);
        }
        s.Step(2);
        Assert.Equal(0, s.World.Engine.Scheduler.RunningRoutines);
    }

    [Fact]
    public void WithoutATarget_TheCameraStandsStill_UntilOneIsSetAndItsOffsetMeasured()
    {
        using var s = new FollowScene(false, new Vector3(0f, 0f, 3f), BehindAndAbove, f => f.target = null).Start();
        s.Step(4);
        Assert.Equal(BehindAndAbove, s.Camera.Position);
        Assert.True(s.World.Logged("[CAMERA] CamFollow on 'Main Camera' has no target on start"));
        Assert.Empty(s.World.Engine.HookFailures);

        // The offset is measured in this call, so it must come before the target moves: (0, 5,
        // -10) − (0, 0, 3) = (0, 5, -13), and the target at (1, 0, 13) then puts the camera at (1,
        // 5, 0).
        s.Follower.SetNewTarget(s.Target);
        s.Target.Position = new Vector3(1f, 0f, 13f);
        s.Step();
        Near(new Vector3(1f, 5f, 0f), s.Camera.Position);
    }

    [Fact]
    public void SetNewTarget_KeepsTheOffset_AndARemovedTargetLeavesTheCameraWhereItIs()
    {
        SceneObject? other = null;
        using var s = new FollowScene(false, Vector3.Zero, BehindAndAbove, more: camera =>
        {
            other = camera.Engine.Objects.Create("Buffer");
            other.Transform.Position = new Vector3(6f, 1f, 20f);
        }).Start();
        s.Follower.SetNewTarget(other!.Transform);
        s.Step();
        // The offset (0, 5, -10) from the first target is kept and added to (6, 1, 20). Measuring
        // it anew would have left the camera in its starting place.
        Near(new Vector3(6f, 6f, 10f), s.Camera.Position);

        // The follower still refers to the removed object's transform, so the following steps must
        // neither move the camera nor fail in a hook.
        s.World.Engine.Objects.DestroyImmediate(other);
        s.Step(10);
        Near(new Vector3(6f, 6f, 10f), s.Camera.Position);
        Assert.Empty(s.World.Engine.HookFailures);
    }

    [Fact]
    public void Instance_IsTheFollowerCreatedLast_OneForEachKind()
    {
        using var w = new GameWorld();
        CamFollow? first = null, second = null;
        FixedCamFollow? fixedOne = null;
        w.Scene("Level", e =>
        {
            first = e.Objects.Create("Camera A").AddComponent<CamFollow>();
            fixedOne = e.Objects.Create("Camera B").AddComponent<FixedCamFollow>();
            second = e.Objects.Create("Camera C").AddComponent<CamFollow>();
        });
        w.Start();
        // The second CamFollow replaces the first, while the FixedCamFollow created between them
        // keeps an Instance of its own and disturbs neither.
        Assert.Same(second, CamFollow.Instance);
        Assert.Same(fixedOne, FixedCamFollow.Instance);
        Assert.NotSame(first, CamFollow.Instance);
    }
}
