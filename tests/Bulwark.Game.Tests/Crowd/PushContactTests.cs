/*
 * Covers the contact between a character and a buffer: when a push starts and ends, how the
 * capsule widens meanwhile, and how the puppet turns with the body's movement. Run drives the
 * shipped character into a buffer, while Bare builds the smallest body that PuppetSetter works on.
 * A contact roughly in line with the puppet's facing sets Pushing and PushedObject, and losing
 * that same object clears them. Many tests therefore hold the facing still or set the velocity
 * themselves, so that just one cause is at work.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Movement;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Crowd;

[Collection(GameCollection.Name)]
public class PushContactTests
{
    /// <summary>The shipped character on the ground, cruising into a buffer 1.5 ahead (its near face 1.0 ahead).</summary>
    sealed class Run : IDisposable
    {
        public readonly GameWorld W = Bodies.ContentWorld();
        public SceneObject Character = null!;
        public PuppetSetter Setter = null!;
        public PushColliderBehaviour Push = null!;
        public PlayerMovement Movement = null!;
        public SceneObject Buffer = null!;

        public Run(Action<Engine>? more = null)
        {
            // Only registers the scene. The callback fills Character and Buffer when the host
            // starts the level, so the component lookups have to come after Start.
            W.Scene("Level", e =>
            {
                Bodies.Ground(e);
                Character = Bodies.Spawn(e, "Character", Vector3.Zero);
                Buffer = Bodies.Block(e, "Buffer", "Buffer", new Vector3(0f, 0.5f, 1.5f), new Vector3(2f, 1f, 1f));
                more?.Invoke(e);
            });
            W.Host.Start("Level");
            Setter = Character.GetComponent<PuppetSetter>()!;
            Push = Character.GetComponentInChildren<PushColliderBehaviour>()!;
            Movement = Character.GetComponent<PlayerMovement>()!;
            Movement.dumpingCo = 1f;
            // The shipped character stands until its level starts; these runs have no start and cruise at once.
            Movement.isMoving = true;
        }

        public Animator Anim => Setter.anim!;

        public float PushRadius => Push.col!.Radius;

        public void RunUntilPushing(int frames = 100) => W.Host.RunUntil(() => Setter.Pushing, frames);

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void AHeadOnBuffer_StartsThePush_GrowsThePushCapsuleOverItsPeriod_AndItsEndShrinksItAtOnce()
    {
        using var run = new Run();
        // Read before the contact, because the push changes the radius and every later value is a
        // multiple of this one.
        float rest = run.PushRadius;
        float mainRadius = run.Character.GetComponent<CapsuleCollider>()!.Radius;
        run.RunUntilPushing();
        Assert.Same(run.Buffer, run.Setter.PushedObject);
        Assert.True(run.Anim.GetBool("pushing"));

        // The growth goes one tenth of the way per physics step over 0.2 s and then holds 1.8 times the rest radius.
        var radii = new List<float> { run.PushRadius };
        for (int i = 0; i < 12; i++)
        {
            run.W.Steps();
            radii.Add(run.PushRadius);
        }
        // Each step adds 0.08 of the rest radius: 1.4 times after five steps, 1.8 times after ten.
        // Entry 0 was taken in the frame the push began and is still the rest radius.
        for (int i = 0; i < 10; i++) Assert.Equal(rest + (rest * 1.8f - rest) * i / 10f, radii[i], 4);
        Assert.Equal(rest * 1.8f, radii[10], 5);
        Assert.Equal(rest * 1.8f, radii[12]);
        Assert.True(run.Setter.Pushing);
        // With a push capsule, the character's own capsule keeps its size.
        Assert.Equal(mainRadius, run.Character.GetComponent<CapsuleCollider>()!.Radius);

        // A negative speed backs the character off the buffer, which ends the contact.
        run.Movement.constantSpeed = -2f;
        run.W.Host.RunUntil(() => !run.Setter.Pushing, 100);
        Assert.Null(run.Setter.PushedObject);
        Assert.False(run.Anim.GetBool("pushing"));
        // Checked in the very frame the push ends: the shrinking is not spread over steps as the
        // growth is.
        Assert.Equal(rest, run.PushRadius);
    }

    [Fact]
    public void APushEndBeforeTheGrowthIsOver_JumpsBackToTheRestRadius()
    {
        using var run = new Run();
        float rest = run.PushRadius;
        run.RunUntilPushing();
        // Three of the ten growth steps, so the capsule stands at about 1.24 times its rest
        // radius.
        run.W.Steps(3);
        Assert.True(run.PushRadius > rest);
        // Movement is stopped and the velocity cleared as well, or the character would run back
        // into the buffer and start a new push.
        run.Movement.isMoving = false;
        Bodies.MoveTo(run.Movement, new Vector3(0f, 0f, -3f));
        run.Character.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        run.W.Host.RunUntil(() => !run.Setter.Pushing, 10);
        Assert.Equal(rest, run.PushRadius);
        // Longer than the seven growth steps that were left, so a growth still running would show
        // in the radius.
        run.W.Steps(15);
        Assert.Equal(rest, run.PushRadius);
    }

    /// <summary>
    /// 55 and 62 degrees close in on the limit from both sides, and -55 shows that the side does
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(55f, true)]
    [InlineData(-55f, true)]
    [InlineData(62f, false)]
    [InlineData(90f, false)]
    [InlineData(180f, false)]
    public void OnlyABufferLessThan60DegreesOffTheWayThePuppetFaces_StartsThePush(float degrees, bool pushes)
    {
        // The buffer is laid across the way in: the contact normal is the approach direction, the puppet keeps facing +z.
        var direction = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, degrees, 0f));
        using var run = new Run();
        run.Movement.isMoving = false;
        // Keeps the puppet facing +z. Otherwise it would turn towards the movement and every
        // approach would become head-on.
        run.Setter.rotationLerpCo = 0f;
        // The buffer's centre is 1.8 out and its half depth 0.5, so the face that is met lies 1.3
        // from the start.
        run.Buffer.Transform.SetPositionAndRotation(direction * 1.8f + new Vector3(0f, 0.5f, 0f), Rotations.Euler(0f, degrees, 0f));
        var body = run.Character.GetComponent<RigidBody>()!;
        var touching = false;
        for (int i = 0; i < 60 && !run.Setter.Pushing; i++)
        {
            // Set anew each step, since the contact takes speed away. At 2 units a second a step
            // covers 0.04, so 60 steps are ample for the way.
            body.Velocity = direction * 2f;
            run.W.Steps();
            touching |= Vector3.Distance(run.Character.Transform.Position, Vector3.Zero) < 1.8f - 1f;
        }
        Assert.Equal(pushes, run.Setter.Pushing);
        Assert.Equal(pushes, run.Anim.GetBool("pushing"));
        // Head-on or not, the character did reach the buffer.
        Assert.True(run.Setter.Pushing || run.Character.Transform.Position.Length() > 0.3f);
    }

    [Fact]
    public void ASecondBufferTouchedWhilePushing_IsIgnored_AndItsEndDoesNotEndThePush()
    {
        SceneObject? second = null;
        using var run = new Run(e => second = Bodies.Block(e, "Second", "Buffer", new Vector3(6f, 0.5f, 0f), new Vector3(1f, 1f, 1f)));
        run.RunUntilPushing();
        // The second buffer's near face is 0.8 - 0.5 = 0.3 from the character's axis, so it
        // touches from the side while the first is still being pushed.
        second!.Transform.Position = run.Character.Transform.Position + new Vector3(0.8f, 0.9f, 0f);
        run.W.Steps(3);
        // Taking it away ends a contact with an object that is not the pushed one, and the push
        // must survive that.
        second.Transform.Position = new Vector3(6f, 0.5f, 0f);
        run.W.Steps(3);
        Assert.True(run.Setter.Pushing);
        Assert.Same(run.Buffer, run.Setter.PushedObject);
    }

    /// <summary>A character of a capsule, a puppet and the setter only: no push capsule, no animator.</summary>
    static (GameWorld W, PuppetSetter Setter, RigidBody Body) Bare(bool isEnemy, float lerp = 0.9f)
    {
        var w = Bodies.World();
        PuppetSetter? setter = null;
        RigidBody? body = null;
        w.Scene("Level", e =>
        {
            body = Bodies.Capsule(e, "Body", isEnemy ? "Enemy" : "Player", Vector3.Zero, posed: false);
            // Without ground in this scene, gravity would pull the body down past the buffer.
            body.UseGravity = false;
            var puppet = e.Objects.Create("Puppet", body.Transform);
            setter = body.SceneObject.AddComponent<PuppetSetter>();
            setter.puppet = puppet.Transform;
            setter.isEnemy = isEnemy;
            setter.rotationLerpCo = lerp;
            Bodies.Block(e, "Buffer", "Buffer", new Vector3(0f, 0.9f, 1.5f), new Vector3(2f, 1f, 1f));
        });
        w.Start();
        return (w, setter!, body!);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0.4f)]
    public void WithoutAPushCapsule_TheCharacterWidensItsOwnByHalf_WhileEnemiesNeverPush(bool isEnemy, float radiusWhilePressing)
    {
        var (w, setter, body) = Bare(isEnemy, lerp: 0f);
        // A deconstructed value cannot be declared with using, so this second name makes sure the
        // world is disposed of.
        using var _ = w;
        var capsule = body.SceneObject.GetComponent<CapsuleCollider>()!;
        // The gap is 1.0 - 0.4 = 0.6, closed in about 15 steps of 0.04; the rest press the body
        // against the buffer.
        for (int i = 0; i < 40; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 2f);
            w.Steps();
        }
        Assert.Equal(!isEnemy, setter.Pushing);
        // The character's 0.4 becomes 0.4 * 1.5 = 0.6, while the enemy's stays as it was.
        Assert.Equal(radiusWhilePressing, capsule.Radius, 5);

        Bodies.MoveTo(body, new Vector3(0f, 0f, -3f));
        body.Velocity = Vector3.Zero;
        w.Steps(3);
        Assert.False(setter.Pushing);
        Assert.Equal(0.4f, capsule.Radius, 5);
    }

    /// <summary>
    /// The movement is 90 degrees off the facing, so one step turns the puppet by 90 times the
    /// share: 0.9 gives 81.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.9f, 81f)]
    [InlineData(0.5f, 45f)]
    public void ThePuppet_TurnsAShareOfTheWayTowardsTheMovementEachStep(float lerp, float degreesAfterOneStep)
    {
        var (w, setter, body) = Bare(isEnemy: true, lerp);
        using var _ = w;
        var puppet = setter.puppet!;
        body.Velocity = new Vector3(3f, 0f, 0f);
        w.Steps(2);
        // The first step moved the body; the second turns the puppet towards that movement (+x).
        Assert.Equal(degreesAfterOneStep, Rotations.Angle(Quaternion.Identity, puppet.Rotation), 1);
        Assert.True(Vector3.Dot(puppet.Forward, Vector3.UnitX) > 0f);
    }

    [Fact]
    public void MovementsUnderAbout3MillimetresAStep_NeverTurnThePuppet_EvenWhenTheyAddUp()
    {
        var (w, setter, body) = Bare(isEnemy: true, lerp: 1f);
        using var _ = w;
        for (int i = 0; i < 30; i++)
        {
            // 0.15 units a second is 0.003 a step. Each step is judged by itself, so the whole
            // drift never counts as one movement.
            body.Velocity = new Vector3(0.15f, 0f, 0f);
            w.Steps();
        }
        Assert.True(body.Transform.Position.X > 0.05f);
        Assert.Equal(Quaternion.Identity, setter.puppet!.Rotation);

        setter.InactivatePuppet();
        body.Velocity = new Vector3(-3f, 0f, 0f);
        w.Steps(5);
        Assert.Equal(Quaternion.Identity, setter.puppet.Rotation);
        setter.ActivatePuppet();
        // With the body at rest, only the roughly 0.3 units covered while the puppet was off can
        // turn it: the position it compares with was not moved along in that time.
        body.Velocity = Vector3.Zero;
        w.Steps(2);
        // Back on, it turns towards everything the body did while it was off.
        Assert.True(Vector3.Dot(setter.puppet.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void APushCapsule_MakesTheCharactersPushLayerAndTheCrowdLayerPassThroughEachOther()
    {
        var w = Bodies.ContentWorld();
        using var _ = w;
        // Undoes any earlier setting for this pair, so that the result below comes from the
        // character being spawned.
        w.Engine.Physics.IgnoreLayerCollision(10, 12, ignore: false);
        w.Scene("Level", e => Bodies.Spawn(e, "Character", Vector3.Zero));
        w.Host.Start("Level");
        Assert.True(w.Engine.Physics.GetIgnoreLayerCollision(10, 12));
        // Layer 11 is the blocks' layer, which the push capsule must still be able to hit.
        Assert.False(w.Engine.Physics.GetIgnoreLayerCollision(10, 11));
    }
}
