using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Plays the effects show scene on a loop, on game time since the scene loaded: runners go round their laps, the
/// pushed enemies are shoved back, let go in turn and run back to their places once back on their feet, one enemy
/// falls in a puff and gets back up, the splash and the confetti come back at their periods. Nothing is random, so a
/// run at a fixed frame time shows the same frames every time.
/// </summary>
public sealed class EffectsShowcaseLoop : Component
{
    /// <summary>Seconds from one push of an enemy to the next.</summary>
    public float staggerPeriod = 3.4f;

    /// <summary>Seconds a pushed enemy stays stunned before it is let go.</summary>
    public float stunned = 2.1f;

    /// <summary>How far a push shoves an enemy back, in metres.</summary>
    public float knockBack = 0.35f;

    /// <summary>Seconds a recovered enemy takes to run back to its place.</summary>
    public float walkBack = 0.6f;

    /// <summary>Seconds from one fall of the falling enemy to the next.</summary>
    public float fallPeriod = 4.2f;

    /// <summary>The confetti template, copied at each burst; null plays none.</summary>
    public SceneObject? confetti;

    /// <summary>Where the confetti bursts from.</summary>
    public Vector3 confettiOrigin;

    /// <summary>Seconds after the load of the first burst, and between bursts.</summary>
    public float confettiFirst = 0.2f;
    public float confettiPeriod = 3f;

    readonly List<Lap> laps = [];
    readonly List<Pushed> pushed = [];
    readonly List<Repeat> repeats = [];
    Faller? faller;
    double last = -1.0;

    sealed record Lap(Transform Body, Vector3 Center, float Radius, float AngularSpeed, float Phase);

    sealed record Pushed(Animator Animator, ShowcaseEnemy Enemy, Vector3 Home, Vector3 Away, float Offset);

    sealed record Repeat(ParticleSystem Effect, float First, float Period);

    sealed record Faller(Animator Animator, Vector3 Home, Quaternion Facing, ParticleSystem Puff, float Offset);

    /// <summary>
    /// Moves <paramref name="body"/> round a circle on the ground, facing the way it goes; a negative
    /// <paramref name="angularSpeed"/> (radians per second) goes clockwise seen from above.
    /// </summary>
    public void AddLap(Transform body, Vector3 center, float radius, float angularSpeed, float phase)
    {
        laps.Add(new Lap(body, center, radius, angularSpeed, phase));
        Place(laps[^1], 0.0);
    }

    /// <summary>Holds the character's animator in its push.</summary>
    public void AddPusher(Animator animator) => animator.SetBool("pushing", true);

    /// <summary>An enemy pushed every <see cref="staggerPeriod"/> seconds from <paramref name="offset"/> on, shoved along <paramref name="away"/>.</summary>
    public void AddStaggered(Animator animator, Vector3 away, float offset)
        => pushed.Add(new Pushed(animator, animator.GetComponent<ShowcaseEnemy>() ?? throw new InvalidOperationException($"'{animator.SceneObject.Path}' is not a show enemy"),
            animator.Transform.Position, Vector3.Normalize(away), offset));

    /// <summary>An enemy that falls every <see cref="fallPeriod"/> seconds from <paramref name="offset"/> on, with <paramref name="puff"/> where it lands.</summary>
    public void AddFaller(Animator animator, ParticleSystem puff, float offset)
        => faller = new Faller(animator, animator.Transform.Position, animator.Transform.Rotation, puff, offset);

    /// <summary>An effect played from the start every <paramref name="period"/> seconds from <paramref name="first"/> on.</summary>
    public void AddRepeating(ParticleSystem effect, float first, float period) => repeats.Add(new Repeat(effect, first, period));

    protected override void Tick()
    {
        double now = Engine.Time.TimeSinceLevelLoad;
        foreach (var lap in laps) Place(lap, now);
        foreach (var enemy in pushed) Push(enemy, now);
        if (faller != null) Fall(faller, now);
        foreach (var repeat in repeats)
            if (Due(last, now, repeat.First, repeat.Period)) Replay(repeat.Effect);
        if (confetti != null && Due(last, now, confettiFirst, confettiPeriod)) Instantiate(confetti, confettiOrigin, Quaternion.Identity);
        last = now;
    }

    static void Place(Lap lap, double now)
    {
        float a = lap.Phase + (float)(now * lap.AngularSpeed);
        var offset = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * lap.Radius;
        // The derivative of the offset: the way round the circle.
        var heading = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * MathF.Sign(lap.AngularSpeed);
        lap.Body.SetPositionAndRotation(lap.Center + offset, Rotations.LookRotation(heading));
    }

    void Push(Pushed enemy, double now)
    {
        var animator = enemy.Animator;
        if (Due(last, now, enemy.Offset, staggerPeriod)) animator.SetTrigger("pushed");
        if (Due(last, now, enemy.Offset + stunned, staggerPeriod)) animator.SetTrigger("released");
        float p = Phase(now, enemy.Offset, staggerPeriod);
        if (p < 0f) return;
        // Shoved back fast and held there while stunned; once it is back on its feet it runs back to its place.
        double pushedAt = now - p;
        float back = Smooth(p / 0.25f);
        bool walking = false;
        if (enemy.Enemy.ReadyAt >= pushedAt)
        {
            float walk = (float)(now - enemy.Enemy.ReadyAt) / walkBack;
            back = 1f - Smooth(walk);
            walking = walk < 1f;
        }
        if (animator.GetBool("moving") != walking) animator.SetBool("moving", walking);
        animator.Transform.Position = enemy.Home + enemy.Away * (knockBack * back);
    }

    void Fall(Faller f, double now)
    {
        if (Due(last, now, f.Offset, fallPeriod)) f.Animator.SetTrigger("die");
        if (Due(last, now, f.Offset + 0.5f, fallPeriod))
        {
            // Where the body lands: it falls forward, onto its front.
            var forward = Vector3.Transform(Vector3.UnitZ, f.Facing);
            f.Puff.Transform.Position = f.Home + forward * 0.9f + new Vector3(0f, 0.25f, 0f);
            Replay(f.Puff);
        }
        // The fall is the controller's last state; blending from the body on the ground into the recovery stands it up.
        if (Due(last, now, f.Offset + 2.4f, fallPeriod)) f.Animator.Play("Recover", 0.6f);
    }

    static void Replay(ParticleSystem effect)
    {
        // A stopped effect switched itself off; switching it on plays it afresh.
        if (!effect.SceneObject.ActiveSelf) effect.SceneObject.SetActive(true);
        else effect.Time = 0f;
    }

    /// <summary>True when a moment <paramref name="first"/> + k·<paramref name="period"/> (k ≥ 0) lies in (last, now].</summary>
    static bool Due(double last, double now, double first, double period)
    {
        if (now < first) return false;
        double k = Math.Floor((now - first) / period);
        return first + k * period > last;
    }

    /// <summary>Seconds into the current cycle, or −1 before the first.</summary>
    static float Phase(double now, double first, double period)
        => now < first ? -1f : (float)((now - first) % period);

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
