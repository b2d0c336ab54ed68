using System.Globalization;
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.UI;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.Services;

/// <summary>
/// Makes every kill read: a puff and a crunch where an enemy is crushed, a splash sound and a sinking body where one
/// drowns, a small tap (at most one every <see cref="hapticGap"/> seconds, so a crowd going down is not one long
/// buzz), and a word floating up over the crowd when kills come in a long chain.
/// </summary>
/// <remarks>
/// Kills less than <see cref="chainWindow"/> seconds apart make a chain; a word shows each time the chain reaches one
/// of <see cref="chainSteps"/>, at the spot of the kill that reached it.
/// </remarks>
public sealed class HitFeedback : Component
{
    /// <summary>The hit feedback created last.</summary>
    [ThreadStatic]
    public static HitFeedback? instance;

    /// <summary>The effect of the scene's particle rings that is the puff of a crushed enemy.</summary>
    public int puffEffect = 1;

    /// <summary>Seconds within which a further kill gives no tap.</summary>
    public float hapticGap = 0.25f;

    /// <summary>Seconds between two kills of one chain.</summary>
    public float chainWindow = 1f;

    /// <summary>Chain lengths that earn a word, in rising order.</summary>
    public int[] chainSteps = [3, 6, 10, 15, 25, 40];

    /// <summary>The word for each of <see cref="chainSteps"/>; the last one serves the longer steps.</summary>
    public string[] chainWords = ["NICE!", "GREAT!", "AWESOME!", "INCREDIBLE!", "UNSTOPPABLE!", "LEGENDARY!"];

    /// <summary>How far below the water a drowned body sinks, in world units.</summary>
    public float sinkDepth = 2.2f;

    /// <summary>Seconds a drowned body takes to sink, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float sinkTime = 0.9f;

    readonly HashSet<SceneObject> killed = [];
    double lastHaptic = double.NegativeInfinity;
    double lastKill = double.NegativeInfinity;
    int chain;
    int nextStep;

    /// <summary>Kills in the current chain (run-time).</summary>
    public int Chain => chain;

    /// <summary>Enemies killed in the level so far, each counted once however it died (run-time).</summary>
    public int Kills => killed.Count;

    protected override void OnCreate() => instance = this;

    /// <summary>The enemy <paramref name="body"/> was crushed against an obstacle (or by the buffer).</summary>
    public static void Crushed(SceneObject body)
    {
        var feedback = instance;
        if (IsLive(feedback)) feedback!.OnCrushed(body);
    }

    /// <summary>An enemy fell into water: <paramref name="body"/> is its object.</summary>
    public static void Drowned(SceneObject body)
    {
        var feedback = instance;
        if (IsLive(feedback)) feedback!.OnDrowned(body);
    }

    void OnCrushed(SceneObject body)
    {
        var at = body.Transform.Position;
        var particles = ParticleManager.Instance;
        if (IsLive(particles) && particles!.Ring(puffEffect).Count > 0) particles.CallEffect(puffEffect, at + new Vector3(0f, 0.8f, 0f));
        GameSoundCues.Play(GameSound.Crush);
        Killed(body, at);
    }

    void OnDrowned(SceneObject body)
    {
        GameSoundCues.Play(GameSound.Splash);
        Sink(body);
        Killed(body, body.Transform.Position);
    }

    /// <summary>
    /// Lets the drowned body's look sink under the surface. The body itself is left to the physics (it is cleared away
    /// shortly after), so the crowd's simulation runs as it would without the show.
    /// </summary>
    void Sink(SceneObject body)
    {
        var look = body.GetComponentInChildren<Renderer>();
        if (look == null || look.SceneObject == body) return;
        var puppet = look.Transform;
        Engine.Tweens.MoveLocalY(puppet.SceneObject, puppet.LocalPosition.Y - sinkDepth, sinkTime).SetEase(Ease.InQuad);
    }

    void Killed(SceneObject body, Vector3 at)
    {
        // A body crushed and then shoved into the water died once.
        if (!killed.Add(body)) return;
        var time = Engine.Time;
        double now = time.InPhysicsStep ? time.FixedTime : time.Time;
        if (now - lastHaptic >= hapticGap)
        {
            lastHaptic = now;
            Essentials.Vibrate(HapticTypes.LightImpact);
        }
        if (now - lastKill > chainWindow)
        {
            chain = 0;
            nextStep = 0;
        }
        lastKill = now;
        chain++;
        if (chainSteps == null || nextStep >= chainSteps.Length || chain < chainSteps[nextStep]) return;
        string word = chainWords is { Length: > 0 } ? chainWords[Math.Min(nextStep, chainWords.Length - 1)] : "";
        nextStep++;
        var canvas = CanvasHandler.instance;
        if (!IsLive(canvas) || !SceneObject.IsLive(canvas!.messageWorld)) return;
        string text = "x" + chain.ToString(CultureInfo.InvariantCulture) + (word.Length > 0 ? " " + word : "");
        canvas.DisplayWorldMessage(at + new Vector3(0f, 2.2f, 0f), text, true, new Vector3(0f, 1.2f, 0f), 1.2f, 1.1f, 0.5f, 0.25f, 0.25f);
    }
}
