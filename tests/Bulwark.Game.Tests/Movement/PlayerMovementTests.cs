/*
 * Checks how PlayerMovement steers a physics body: the speed cap and damping, the cruise velocity
 * set at level start, the pushes from drags and keys, the camera limit, and its links to the
 * static events. Each test builds its own small world through Level, sets a velocity or position
 * or queues input, runs physics steps or plays the input, and compares the body with a value
 * worked out by hand. Gravity and ground are absent and damping is zero unless a test sets it, so
 * the expected values follow from steering alone. Disposing the world at the end of a test ends
 * its run.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Input;
using Bulwark.Game.Movement;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Tests.Movement;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. The events and the
/// GameManager singleton behind these tests are static.
/// </summary>
[Collection(GameCollection.Name)]
public class PlayerMovementTests
{
    /// <summary>
    /// Length of a physics step in seconds. The expected velocities and positions below are worked
    /// out with it.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>A character floating free (no gravity, no ground), so that only its steering changes its velocity.</summary>
    static GameWorld Level(out PlayerMovement movement, out RigidBody body, Action<PlayerMovement>? setup = null, Action<Engine>? more = null)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these two locals,
        // and they are copied out only after Start.
        var w = Bodies.World();
        PlayerMovement? m = null;
        RigidBody? b = null;
        w.Scene("Level", e =>
        {
            Bodies.Level(e);
            b = Bodies.Capsule(e, "Character", "Player", Vector3.Zero, posed: false, layer: 8);
            b.UseGravity = false;
            m = b.SceneObject.AddComponent<PlayerMovement>();
            m.sensitivity = 1f;
            // With a factor of zero the damping leaves the velocity as it is. The setup callback
            // runs after these defaults, so a test can override them.
            m.dumpingCo = 0f;
            setup?.Invoke(m);
            more?.Invoke(e);
        });
        w.Start();
        movement = m!;
        body = b!;
        return w;
    }

    /// <summary>
    /// Compares the distance between the two points, not each component, and so allows for the
    /// rounding that builds up over several steps.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows imply a cap of 4 and a cruise velocity of (0, 0, 2). For example (3, 0, 4) has
    /// length 5 and is scaled by 4/5 to (2.4, 0, 3.2), while (1, 0, 3) with factor 0.5 moves
    /// halfway to the cruise, to (0.5, 0, 2.5). Factors of 2.5 and -1 act like 1 and 0.
    /// </summary>
    [Theory]
    // Longer than the cap: the whole vector, vertical part included, is cut to the cap and not damped.
    [InlineData(0f, 0f, 5f, 0.01f, 0f, 0f, 4f)]
    [InlineData(3f, 0f, 4f, 0.5f, 2.4f, 0f, 3.2f)]
    [InlineData(0f, -8f, 6f, 0.01f, 0f, -3.2f, 2.4f)]
    // Exactly the cap is not capped: it is damped towards the cruise velocity instead.
    [InlineData(0f, 4f, 0f, 0.01f, 0f, 3.96f, 0.02f)]
    [InlineData(1f, 0f, 3f, 0.5f, 0.5f, 0f, 2.5f)]
    [InlineData(1f, 0f, 3f, 0f, 1f, 0f, 3f)]
    [InlineData(1f, 0f, 3f, 1f, 0f, 0f, 2f)]
    [InlineData(1f, 0f, 3f, 2.5f, 0f, 0f, 2f)]
    [InlineData(1f, 0f, 3f, -1f, 1f, 0f, 3f)]
    public void EachPhysicsStep_CapsTheSpeed_OrElseDampsTowardsTheCruise(float vx, float vy, float vz, float dumping, float ex, float ey, float ez)
    {
        using var w = Level(out _, out var body, m => m.dumpingCo = dumping);
        w.Steps();
        // Set after a first step, so that exactly one step acts on this velocity before it is
        // compared.
        body.Velocity = new Vector3(vx, vy, vz);
        w.Steps();
        AssertNear(new Vector3(ex, ey, ez), body.Velocity);
    }

    [Fact]
    public void LevelStart_SetsTheCruiseVelocity()
    {
        using var w = Level(out var movement, out var body, m => m.constantSpeed = 3f);
        // Cleared, and the body given a stray velocity, so that the checks after the key press can
        // only pass if the start sets both. The sideways 2 has to vanish too, as the cruise
        // replaces the velocity and is not added to it.
        movement.isMoving = false;
        body.Velocity = new Vector3(2f, 0f, -1f);
        w.Press(Key.R);
        Assert.True(movement.isMoving);
        AssertNear(new Vector3(0f, 0f, 3f), body.Velocity);
    }

    [Fact]
    public void Drags_PushAlongWorldAxes_AsAccelerations_BeforeTheStart_AndAfterStop()
    {
        using var w = Level(out var movement, out var body, m => m.sensitivity = 0.5f);
        // An ordinary force would give a body of mass 7 a seventh of the expected velocity, so
        // this shows that the push ignores mass.
        body.SceneObject.GetComponent<RigidBody>()!.Mass = 7f;
        // No start key has been pressed yet. The result is (0.4, 0, 1), well under the speed cap,
        // so the ten pushes simply add up; vertical movement on the screen becomes movement along
        // z.
        w.Input.Drag(10, new Vector2(200, 300), new Vector2(4, 10));
        w.Play();
        // Ten frames of drag, each one physics step of acceleration 0.5 × (4, 0, 10), whatever the mass.
        AssertNear(new Vector3(10 * 0.5f * 4 * Step, 0f, 10 * 0.5f * 10 * Step), body.Velocity);

        movement.Stop();
        Assert.False(movement.isMoving);
        // Zeroed so that the second drag is measured alone: 5 × 0.5 × -6 × 0.02 = -0.3 along x.
        body.Velocity = Vector3.Zero;
        w.Input.Drag(5, new Vector2(200, 300), new Vector2(-6, 0));
        w.Play();
        AssertNear(new Vector3(5 * 0.5f * -6 * Step, 0f, 0f), body.Velocity);
    }

    /// <summary>
    /// The first row gives 10 × 1 × 0.5 × 0.02 = 0.1 a step, so 0.6 after six frames. The total of
    /// each row stays below the speed cap, which would otherwise cut the sum.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1f, 1f, 0.5f)]
    [InlineData(0.25f, -0.5f, 2f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    public void KeyboardAxes_Push_TenTimesTheAxisBySensitivity(float horizontal, float vertical, float sensitivity)
    {
        using var w = Level(out _, out var body, m => m.sensitivity = sensitivity);
        w.Input.Axes(6, horizontal, vertical);
        w.Play();
        // Read in the physics tick, before the world steps: each frame of axes pushes in its own step.
        var perStep = new Vector3(10f * horizontal, 0f, 10f * vertical) * sensitivity * Step;
        AssertNear(perStep * 6, body.Velocity);
    }

    [Fact]
    public void ACharacterBehindTheCameraLimit_IsSetOntoIt_KeepingItsVelocity()
    {
        using var w = Level(out var movement, out var body, m => m.cameraOffset = 3f, e =>
        {
            var camera = e.Objects.Create("Main Camera");
            camera.Transform.Position = new Vector3(0f, 8f, -1f);
            camera.AddComponent<Camera>();
        });
        w.Steps();
        Assert.NotNull(movement.CameraTransform);
        body.Velocity = new Vector3(1f, 0f, -2f);
        // Two units behind the limit would already do; at z = -4 the character is six behind it,
        // and a single step still has to bring it all the way.
        body.Transform.Position = new Vector3(0.5f, 0.25f, -4f);
        w.Steps();
        // The limit is z = −1 + 3; the step then moves the character on with its velocity.
        AssertNear(new Vector3(0.5f + 1f * Step, 0.25f, 2f - 2f * Step), body.Transform.Position);
        AssertNear(new Vector3(1f, 0f, -2f), body.Velocity);
        w.Steps(20);
        // The velocity still points backwards, so each step sets the character onto z = 2 and then
        // moves it back by 0.04. It can therefore end a step at 1.96 but no lower, apart from
        // rounding.
        Assert.True(body.Transform.Position.Z >= 2f - 2f * Step - 1e-4f);
    }

    [Fact]
    public void ACameraLaidOutAfterTheCharacter_IsFoundOnStart_AndARemovedCharacterLeavesTheEvents()
    {
        using var w = Level(out var movement, out _, more: e =>
        {
            var camera = e.Objects.Create("Camera");
            camera.AddComponent<Camera>();
        });
        w.Steps();
        Assert.NotNull(movement.CameraTransform);
        // Both subscriptions are confirmed while the character exists; otherwise the checks after
        // its removal would pass even if it had never subscribed.
        Assert.True(StaticEvents.Subscribed(typeof(InputHandler), nameof(InputHandler.OnMove), movement));
        Assert.True(StaticEvents.Subscribed(typeof(GameManager), nameof(GameManager.OnStart), movement));

        w.Engine.Objects.Destroy(movement.SceneObject);
        w.Steps();
        Assert.False(StaticEvents.Subscribed(typeof(InputHandler), nameof(InputHandler.OnMove), movement));
        Assert.False(StaticEvents.Subscribed(typeof(GameManager), nameof(GameManager.OnStart), movement));
    }
}
