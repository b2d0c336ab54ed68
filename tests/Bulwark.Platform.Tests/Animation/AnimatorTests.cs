/*
 * Checks the animator component against the game's shipped controllers and against a small
 * controller built in code. Enemy and Swing each build an object tree with an animator and a
 * ReadyCounter on the same object, and Rig supplies the bones that the shipped clips pose. A test
 * then sets parameters, steps the headless host so that time passes, and reads back the current
 * state, the joint transforms and the number of event calls. Nothing moves between steps, so every
 * expected pose or count follows from the number of frames run and the frame time. The first step
 * after building starts the animator.
 */
using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;
using Key = Bulwark.Platform.Animation.AnimatorController.Key;

namespace Bulwark.Platform.Tests.Animation;

/// <summary>Stands in for the enemy's animation-event receiver.</summary>
public sealed class ReadyCounter : Component
{
    /// <summary>
    /// Counts the calls since the component was made; the tests compare it with exact numbers, so a
    /// doubled or repeated event shows as well as a missing one.
    /// </summary>
    public int ready;

    /// <summary>
    /// Reached by name: clip events carry the method as the string "Ready", so renaming this method
    /// would turn the events into the unknown-method error tested below.
    /// </summary>
    public void Ready() => ready++;
}

public class AnimatorTests
{
    /// <summary>
    /// Seconds per frame at 60 frames a second, used to turn a count of steps into a time.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Loaded once and shared by the tests of this class, so a test must not change it. Tests that
    /// need a faulty controller alter a fresh one from SwingController instead.
    /// </summary>
    static readonly AnimatorController EnemyController = ContentFiles.Asset<AnimatorController>("EnemyController");
    static readonly AnimatorController CharacterController = ContentFiles.Asset<AnimatorController>("CharacterController");

    /// <summary>The game's character rig under <paramref name="root"/>: bones the clips pose, parts drawn at them; returns the hips.</summary>
    static SceneObject Rig(Engine e, SceneObject root)
    {
        CharacterRig.Build(e, root, RigMeshes.Low(), new Material(Color.White));
        return root.Transform.Find(CharacterRig.Hips)!.SceneObject;
    }

    /// <summary>
    /// The tree is name/Puppet/Hips/..., with the animator on Puppet rather than on the root.
    /// Lookups from the returned root therefore start with "Puppet/", and the joint paths in the
    /// tests depend on that name.
    /// </summary>
    static (SceneObject Root, Animator Animator, ReadyCounter Counter) Enemy(Engine e, string name = "Enemy")
    {
        var root = e.Objects.Create(name);
        var puppet = e.Objects.Create("Puppet", root.Transform);
        Rig(e, puppet);
        var animator = puppet.AddComponent<Animator>();
        animator.controller = EnemyController;
        var counter = puppet.AddComponent<ReadyCounter>();
        return (root, animator, counter);
    }

    /// <summary>
    /// Returns how many steps were run before the condition held, which is 0 if it holds at once,
    /// because the test comes before the step. The limit of 600 steps, 10 s at 60 frames a second,
    /// makes a condition that stays false fail the test instead of hanging it.
    /// </summary>
    static int FramesUntil(HeadlessHost host, Func<bool> condition, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    [Fact]
    public void EnemyController_CallsReadyExactlyOnce_AtTheEndOfTheRecovery()
    {
        using var w = new TestWorld();
        var (_, animator, counter) = Enemy(w.Engine);
        w.Host.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("pushed");
        w.Host.Step();
        Assert.Equal("Stagger", animator.CurrentState);
        Assert.False(animator.GetTrigger("pushed"), "taking the transition uses the trigger up");
        // No parameter is set during this second: the stagger passes into Stunned by itself, and
        // the state then waits for "released" without having called Ready.
        w.Host.RunFor(1f);
        Assert.Equal("Stunned", animator.CurrentState);
        Assert.Equal(0, counter.ready);

        animator.SetTrigger("released");
        w.Host.Step();
        Assert.Equal("Recover", animator.CurrentState);
        // The step that took the transition to Recover already ran, so the time is frames + 1
        // steps. A clip of 0.5 s needs 30 frames of 1/60 s; the range allows 30 or 31, with a
        // small margin for rounding.
        int frames = FramesUntil(w.Host, () => counter.ready > 0);
        // The recovery clip lasts 0.5 s and calls Ready at its very end.
        Assert.InRange((frames + 1) * Frame, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.Equal("Idle", animator.CurrentState);
        // Three more seconds are six times the length of the recovery, so an event that repeated
        // in Idle or fired again would raise the count above 1.
        w.Host.RunFor(3f);
        Assert.Equal(1, counter.ready);
    }

    [Fact]
    public void DisabledAnimator_FreezesThePose_AndCallsNoEventUntilEnabledAgain()
    {
        using var w = new TestWorld();
        var (root, animator, counter) = Enemy(w.Engine);
        var arm = root.Transform.Find("Puppet/Hips/Torso/ArmL")!;
        w.Host.Step();
        animator.SetTrigger("pushed");
        w.Host.RunFor(0.6f);
        animator.SetTrigger("released");
        // Five frames are about 0.08 s, well inside the 0.5 s recovery, so the animator is
        // disabled while the event is still to come.
        w.Host.Step(5);
        Assert.Equal("Recover", animator.CurrentState);

        animator.Enabled = false;
        var frozen = arm.LocalRotation;
        // Two seconds would be enough to finish the recovery if its time ran on while disabled, so
        // a count of 0 shows that the clip has stopped and not just that the pose is hidden.
        w.Host.RunFor(2f);
        Assert.Equal(0, counter.ready);
        Assert.Equal(frozen, arm.LocalRotation);

        animator.Enabled = true;
        // The clip goes on from where it stopped, with roughly 0.42 s left, so one second reaches
        // the event once and moves the arm on from the frozen pose.
        w.Host.RunFor(1f);
        Assert.Equal(1, counter.ready);
        Assert.NotEqual(frozen, arm.LocalRotation);
    }

    [Fact]
    public void EnemyController_RunsWhileMoving_StaggersWhenPushed_AndKicksBackToIdle()
    {
        using var w = new TestWorld();
        var (root, animator, _) = Enemy(w.Engine);
        var leg = root.Transform.Find("Puppet/Hips/LegL")!;
        w.Host.Step();
        animator.SetBool("moving", true);
        w.Host.Step();
        Assert.Equal("Run", animator.CurrentState);
        // The leg swings, so its angle in any one frame may be small. The largest angle over 40
        // frames, about 0.67 s, is what tells a stride from a still leg.
        var legAngles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            w.Host.Step();
            legAngles.Add(Rotations.Angle(Quaternion.Identity, leg.LocalRotation));
        }
        Assert.True(legAngles.Max() > 25f, "the legs stride while running");

        animator.SetTrigger("pushed");
        w.Host.Step();
        Assert.Equal("Stagger", animator.CurrentState);
        // Released one frame into the stagger, without waiting for Stunned; 0.6 s later the
        // controller must be out of the whole push reaction.
        animator.SetTrigger("released");
        w.Host.RunFor(0.6f);
        // Back on its feet and still moving: it runs again.
        Assert.Equal("Run", animator.CurrentState);

        // Cleared before the kick, because with "moving" still set the end of the kick could lead
        // to Run, as the recovery did above, and not to Idle.
        animator.SetBool("moving", false);
        animator.SetTrigger("kick");
        w.Host.Step();
        Assert.Equal("Kick", animator.CurrentState);
        w.Host.RunFor(0.7f);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("die");
        w.Host.RunFor(1f);
        Assert.Equal("Fall", animator.CurrentState);
        // Fall must hold against a trigger that interrupted Run earlier, so a fallen enemy cannot
        // be made to stagger.
        animator.SetTrigger("pushed");
        w.Host.RunFor(0.5f);
        Assert.Equal("Fall", animator.CurrentState);
    }

    [Fact]
    public void CharacterController_RunsWhenItsObjectMoves_PushesWhilePushing_AndFallsOnDie()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var character = e.Objects.Create("Character");
        var puppet = e.Objects.Create("Puppet", character.Transform);
        var hips = Rig(e, puppet);
        var animator = puppet.AddComponent<Animator>();
        animator.controller = CharacterController;
        w.Host.Step(10);
        Assert.Equal("Idle", animator.CurrentState);

        // Moving at 3 m/s in physics-sized steps (some frames see no movement) makes it run.
        for (int i = 0; i < 30; i++)
        {
            // Each move is 0.06 m and every sixth frame has none: 25 moves in 30 frames give 1.5 m
            // in 0.5 s, which is 3 m/s on average. The parent of the puppet is moved, so the
            // animator's object moves only through its parent.
            if (i % 6 != 5) character.Transform.Position += new Vector3(0f, 0f, 3f * 0.02f);
            w.Host.Step();
        }
        Assert.Equal("Run", animator.CurrentState);
        // The test sets no "speed", so the value has to come from the movement. The range of 2 to
        // 4 leaves room for smoothing around the true 3 m/s despite the still frames.
        Assert.InRange(animator.GetFloat("speed"), 2f, 4f);

        animator.SetBool("pushing", true);
        w.Host.Step();
        Assert.Equal("Push", animator.CurrentState);
        w.Host.RunFor(0.5f);
        var torso = hips.Transform.Find("Torso")!;
        // Turns the torso's up axis by its local rotation; a forward part above 0.3 means a lean
        // of more than about 17 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, torso.LocalRotation).Z > 0.3f, "leaning into the push");

        animator.SetTrigger("die");
        w.Host.RunFor(1f);
        Assert.Equal("Fall", animator.CurrentState);
        // Lying face down: the hips have turned forward and come down near the ground.
        Assert.True(Vector3.Transform(Vector3.UnitY, hips.Transform.Rotation).Z > 0.95f);
        Assert.InRange(hips.Transform.Position.Y, 0f, 0.3f);
        // Ending the push must not bring the character out of Fall.
        animator.SetBool("pushing", false);
        w.Host.RunFor(1f);
        Assert.Equal("Fall", animator.CurrentState);
    }

    /// <summary>
    /// Makes a new controller on each call, so a test may alter it freely. Swing turns the arm from
    /// 0 to 90 degrees about X and raises it by 1 within one second; Rest holds it at 40 degrees
    /// about Z and has no position keys. Setting the bool "go" leads from Swing to Rest, blended
    /// over the given number of seconds.
    /// </summary>
    static AnimatorController SwingController(float blend = 0f, bool loop = true, params AnimatorController.Event[] events) => new()
    {
        name = "Swing",
        parameters = [new() { name = "go", type = AnimatorParameterType.Bool }],
        states = [new() { name = "Swing", clip = "Swing" }, new() { name = "Rest", clip = "Rest" }],
        clips =
        [
            new()
            {
                name = "Swing", length = 1f, loop = loop, events = [.. events],
                tracks =
                [
                    new()
                    {
                        joint = "Arm",
                        rotation = [new Key { time = 0f, value = Vector3.Zero }, new Key { time = 1f, value = new Vector3(90f, 0f, 0f) }],
                        position = [new Key { time = 0f, value = Vector3.Zero, ease = Ease.InQuad }, new Key { time = 1f, value = new Vector3(0f, 1f, 0f) }],
                    },
                ],
            },
            new() { name = "Rest", length = 1f, tracks = [new() { joint = "Arm", rotation = [new Key { time = 0f, value = new Vector3(0f, 0f, 40f) }] }] },
        ],
        transitions = [new() { from = "Swing", to = "Rest", conditions = [new() { parameter = "go" }], duration = blend }],
    };

    /// <summary>
    /// Builds Body with a child named Arm, the joint that the tracks of SwingController name. The
    /// arm's rest position of (1, 2, 0) is not zero, so a clip that replaced the rest pose instead
    /// of adding to it would give a different result.
    /// </summary>
    static (Animator Animator, Transform Arm, ReadyCounter Counter) Swing(TestWorld w, AnimatorController controller)
    {
        var body = w.Engine.Objects.Create("Body");
        var arm = w.Engine.Objects.Create("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var animator = body.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, arm.Transform, body.AddComponent<ReadyCounter>());
    }

    [Fact]
    public void Clip_InterpolatesItsKeys_OnTopOfTheRestPose_AndLoops()
    {
        using var w = new TestWorld();
        w.Host.FrameTime = 0.25f;
        var (_, arm, _) = Swing(w, SwingController());
        // The animator starts and plays its first quarter second in the first frame.
        w.Host.Step();
        Assert.Equal(22.5f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 0.01f);
        w.Host.Step();
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 0.01f);
        // The position key eases in: a quarter of the way at half time, on top of the rest position.
        Assert.Equal(new Vector3(1f, 2.25f, 0f), arm.LocalPosition);
        // Five frames of 0.25 s make 1.25 s, which wraps to 0.25 s in the one-second clip: 90 *
        // 0.25 = 22.5 degrees again.
        w.Host.Step(3);
        Assert.Equal(22.5f, Rotations.Angle(Quaternion.Identity, arm.LocalRotation), 0.01f);
    }

    [Fact]
    public void Transition_BlendsFromThePoseItLeaves()
    {
        using var w = new TestWorld();
        w.Host.FrameTime = 0.1f;
        var (animator, arm, _) = Swing(w, SwingController(blend: 0.4f, loop: false));
        // Six frames of 0.1 s bring the arm to 0.6 * 90 = 54 degrees, the pose that the blend has
        // to start from.
        w.Host.Step(6);
        var left = arm.LocalRotation;
        var rest = Rotations.Euler(0f, 0f, 40f);
        animator.SetBool("go", true);
        w.Host.Step();
        Assert.True(animator.IsInTransition);
        // The frame that took the transition adds no blend time, so these two bring it to 0.2 s of
        // 0.4 s. The arm must then be halfway, about 33 of the 66 degrees between the two poses,
        // measured from both ends so that it also lies on the path between them.
        w.Host.Step(2);
        float toLeft = Rotations.Angle(left, arm.LocalRotation), toRest = Rotations.Angle(rest, arm.LocalRotation);
        Assert.Equal(Rotations.Angle(left, rest) * 0.5f, toLeft, 0.5f);
        Assert.Equal(Rotations.Angle(left, rest) * 0.5f, toRest, 0.5f);
        // Two more frames complete the 0.4 s. Rest has no position track, so the arm also returns
        // to its own rest position.
        w.Host.Step(2);
        Assert.False(animator.IsInTransition);
        Assert.True(Rotations.Angle(rest, arm.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(1f, 2f, 0f), arm.LocalPosition);
    }

    [Fact]
    public void EventsOfALoopingClip_AreCalledOnEveryPass_IncludingOneAtTimeZero()
    {
        using var w = new TestWorld();
        w.Host.FrameTime = 0.1f;
        var (_, _, counter) = Swing(w, SwingController(0f, true, new AnimatorController.Event { time = 0f, method = "Ready" }, new AnimatorController.Event { time = 0.5f, method = "Ready" }));
        w.Host.Step();
        Assert.Equal(1, counter.ready);
        w.Host.Step(29);
        // Passes at 0, 0.5, 1, 1.5, 2, 2.5 and 3 s of clip time.
        Assert.Equal(7, counter.ready);
    }

    [Fact]
    public void UnknownEventMethod_IsOneErrorNamingTheControllerClipAndMethod_AndTheAnimatorStaysStill()
    {
        using var w = new TestWorld();
        var controller = SwingController(0f, true, new AnimatorController.Event { time = 0.5f, method = "Redy" });
        var (animator, arm, _) = Swing(w, controller);
        // Two seconds are many frames, so a single failure shows that the error is reported once
        // and not again on each frame.
        w.Host.RunFor(2f);
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.Contains("'Swing'", failure.Error.Message);
        Assert.Contains("clip 'Swing'", failure.Error.Message);
        Assert.Contains("'Redy'", failure.Error.Message);
        Assert.False(animator.IsBound);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Theory]
    [InlineData("joint", "has no descendant")]
    [InlineData("clip", "plays the clip 'Nothing'")]
    [InlineData("parameter", "tests the parameter 'nope'")]
    [InlineData("mode", "with 'Greater'")]
    [InlineData("order", "out of order")]
    [InlineData("final", "leaves a final state")]
    public void InconsistentController_IsRefusedWithWhatIsWrong(string fault, string message)
    {
        // Each case breaks one thing in a controller that is otherwise valid, so the message can
        // be traced to that fault. For example, "order" reverses the rotation keys to the times 1,
        // 0, and "mode" puts a Greater test on "go", which is a bool.
        using var w = new TestWorld();
        var c = SwingController();
        switch (fault)
        {
            case "joint": c.clips[0].tracks[0].joint = "Elbow"; break;
            case "clip": c.states[1].clip = "Nothing"; break;
            case "parameter": c.transitions[0].conditions[0].parameter = "nope"; break;
            case "mode": c.transitions[0].conditions[0].mode = AnimatorConditionMode.Greater; break;
            case "order": c.clips[0].tracks[0].rotation.Reverse(); break;
            case "final": c.states[0].final = true; break;
        }
        Swing(w, c);
        w.Host.Step();
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.Contains(message, failure.Error.Message);
        Assert.Contains("'Swing'", failure.Error.Message);
    }

    [Fact]
    public void Parameters_AreCheckedByNameAndKind()
    {
        using var w = new TestWorld();
        var (_, animator, _) = Enemy(w.Engine);
        // An unknown name and a known name of another kind are both refused: "kick" is a trigger,
        // so SetBool throws, and "moving" is a bool, so SetTrigger throws.
        Assert.Contains("'mooving'", Assert.Throws<ArgumentException>(() => animator.SetBool("mooving", true)).Message);
        Assert.Contains("Trigger", Assert.Throws<ArgumentException>(() => animator.SetBool("kick", true)).Message);
        Assert.Throws<ArgumentException>(() => animator.SetTrigger("moving"));
        // Parameters work before the animator has started.
        animator.SetBool("moving", true);
        Assert.True(animator.GetBool("moving"));
        animator.SetTrigger("kick");
        animator.ResetTrigger("kick");
        Assert.False(animator.GetTrigger("kick"));
    }

    [Fact]
    public void CopiesOfATemplateRig_AnimateIndependently()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var template = e.Objects.CreateTemplate("EnemyTemplate");
        // The rig sits directly on the template, with no Puppet between, so the paths below start
        // at "Hips".
        Rig(e, template);
        template.AddComponent<Animator>().controller = EnemyController;
        template.AddComponent<ReadyCounter>();
        var a = e.Objects.Instantiate(template);
        var b = e.Objects.Instantiate(template);
        w.Host.Step();
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        animA.SetTrigger("pushed");
        w.Host.Step(10);
        Assert.Equal("Stagger", animA.CurrentState);
        Assert.Equal("Idle", animB.CurrentState);
        var armA = a.Transform.Find("Hips/Torso/ArmL")!;
        var armB = b.Transform.Find("Hips/Torso/ArmL")!;
        // Both copies ran the same frames, so a difference of more than 30 degrees comes from the
        // trigger on one of them; shared state or shared joints would keep the arms together.
        Assert.True(Rotations.Angle(armA.LocalRotation, armB.LocalRotation) > 30f);
        Assert.Empty(e.HookFailures);
    }
}
