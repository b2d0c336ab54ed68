using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tweening;

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    /// <summary>The local scale.</summary>
    ScaleLocal,

    /// <summary>The world position.</summary>
    Move,

    /// <summary>The local position.</summary>
    MoveLocal,

    /// <summary>The local x position; y and z are left alone.</summary>
    MoveLocalX,

    /// <summary>The local y position; x and z are left alone.</summary>
    MoveLocalY,

    /// <summary>The local z position; x and y are left alone.</summary>
    MoveLocalZ,

    /// <summary>The anchored position of a canvas element (and, when asked, its local z).</summary>
    MoveAnchored,

    /// <summary>The alpha of a canvas group.</summary>
    Alpha,

    /// <summary>A turn by a number of degrees about an axis of the object's own frame.</summary>
    RotateAround,
}

/// <summary>
/// One running tween, made by <see cref="TweenManager"/>: it animates one value of a scene object from the value it
/// has when the tween begins (after its delay) towards a target over a duration, along an easing curve.
/// </summary>
/// <remarks>
/// The settings read like a sentence and may be chained:
/// <c>engine.Tweens.ScaleLocal(obj, Vector3.Zero, 0.2f).SetDelay(0.7f).SetEase(Ease.InQuad).SetDestroyOnComplete(true)</c>.
/// The delay counts from the tween's creation, so tweens made together run in parallel. A tween whose object (or
/// canvas component) is removed ends silently, without its completion callback.
/// </remarks>
public sealed class Tween
{
    const double Epsilon = 1e-6;

    readonly TweenManager manager;
    readonly Component? component;
    readonly bool withZ;
    Vector3 from;
    Quaternion fromRotation;
    readonly Vector3 to;
    readonly Vector3 axis;
    double elapsed;
    bool begun;
    internal readonly long createdFrame;

    internal Tween(TweenManager manager, TweenKind kind, SceneObject target, Component? component, Vector3 to, Vector3 axis,
        float duration, bool withZ, long createdFrame)
    {
        this.manager = manager;
        Kind = kind;
        Target = target;
        this.component = component;
        this.to = to;
        this.axis = axis;
        Duration = duration;
        this.withZ = withZ;
        this.createdFrame = createdFrame;
    }

    /// <summary>What this tween animates.</summary>
    public TweenKind Kind { get; }

    /// <summary>The scene object whose value is animated; its removal ends the tween.</summary>
    public SceneObject Target { get; }

    /// <summary>Seconds of game time from the start value to the target.</summary>
    public float Duration { get; }

    /// <summary>Seconds of game time from the tween's creation to its beginning. Default 0.</summary>
    public float Delay { get; private set; }

    /// <summary>The easing curve. Default <see cref="Tweening.Ease.Linear"/>.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Ping-pong round trips to run: 0 for none (the default), −1 for ever.</summary>
    public int PingPongLoops { get; private set; }

    /// <summary>Whether the tween's object is removed when the tween completes. Default false.</summary>
    public bool DestroyOnComplete { get; private set; }

    /// <summary>Game seconds since the tween was created.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>True once the tween has completed, was cancelled, or its object is gone.</summary>
    public bool IsDone { get; private set; }

    internal Action? OnComplete { get; private set; }

    /// <summary>Not ended, and its object (and canvas component) still there.</summary>
    internal bool IsRunning => !IsDone && Target.IsAlive && component is not { IsAlive: false };

    /// <summary>Waits <paramref name="seconds"/> of game time, counted from the tween's creation, before beginning; a negative delay begins at once.</summary>
    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween's delay is a number of seconds");
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Uses the easing curve <paramref name="ease"/>.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
        Ease = ease;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once, when the tween completes (not when it is cancelled or its object goes).</summary>
    public Tween SetOnComplete(Action? action)
    {
        OnComplete = action;
        return this;
    }

    /// <summary>Removes the tweened object (at the end of the frame) when the tween completes.</summary>
    public Tween SetDestroyOnComplete(bool destroy)
    {
        DestroyOnComplete = destroy;
        return this;
    }

    /// <summary>
    /// Goes to the target and back to the start value, <paramref name="count"/> times; 0 or less goes back and forth
    /// for ever. The way back retraces the way out, and a finite ping-pong completes at its start value.
    /// </summary>
    public Tween SetLoopPingPong(int count = -1)
    {
        PingPongLoops = count > 0 ? count : -1;
        return this;
    }

    /// <summary>Ends the tween where it is; the completion callback runs only when asked.</summary>
    public void Cancel(bool callOnComplete = false)
    {
        if (IsDone) return;
        IsDone = true;
        if (callOnComplete) manager.RunCompletion(this);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> game seconds; returns false once the tween has ended.</summary>
    internal bool Advance(float deltaTime)
    {
        if (IsDone) return false;
        if (!Target.IsAlive || component is { IsAlive: false })
        {
            IsDone = true;
            return false;
        }
        elapsed += deltaTime;
        if (elapsed < Delay - Epsilon) return true;
        if (!begun)
        {
            begun = true;
            Capture();
        }
        double active = Math.Max(0.0, elapsed - Delay);
        if (PingPongLoops == 0)
        {
            if (active >= Duration - Epsilon)
            {
                Apply(1f);
                Complete();
                return false;
            }
            Apply(Easing.Evaluate(Ease, (float)(active / Duration)));
            return true;
        }

        if (Duration <= 0f)
        {
            Apply(0f);
            if (PingPongLoops < 0) return true;
            Complete();
            return false;
        }
        double trip = 2.0 * Duration;
        if (PingPongLoops > 0 && active >= PingPongLoops * trip - Epsilon)
        {
            Apply(0f);
            Complete();
            return false;
        }
        double phase = active % trip;
        double leg = phase < Duration ? phase / Duration : 2.0 - phase / Duration;
        Apply(Easing.Evaluate(Ease, (float)leg));
        return true;
    }

    void Complete()
    {
        IsDone = true;
        manager.RunCompletion(this);
    }

    void Capture()
    {
        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.ScaleLocal: from = t.LocalScale; break;
            case TweenKind.Move: from = t.Position; break;
            case TweenKind.MoveLocal:
            case TweenKind.MoveLocalX:
            case TweenKind.MoveLocalY:
            case TweenKind.MoveLocalZ: from = t.LocalPosition; break;
            case TweenKind.MoveAnchored:
                var a = ((RectTransform)component!).AnchoredPosition;
                from = new Vector3(a.X, a.Y, t.LocalPosition.Z);
                break;
            case TweenKind.Alpha: from = new Vector3(((CanvasGroup)component!).Alpha, 0f, 0f); break;
            case TweenKind.RotateAround: fromRotation = t.LocalRotation; break;
        }
    }

    void Apply(float e)
    {
        var t = Target.Transform;
        switch (Kind)
        {
            case TweenKind.ScaleLocal: t.LocalScale = Vector3.Lerp(from, to, e); break;
            case TweenKind.Move: t.Position = Vector3.Lerp(from, to, e); break;
            case TweenKind.MoveLocal: t.LocalPosition = Vector3.Lerp(from, to, e); break;
            case TweenKind.MoveLocalX:
            {
                var p = t.LocalPosition;
                p.X = from.X + (to.X - from.X) * e;
                t.LocalPosition = p;
                break;
            }
            case TweenKind.MoveLocalY:
            {
                var p = t.LocalPosition;
                p.Y = from.Y + (to.Y - from.Y) * e;
                t.LocalPosition = p;
                break;
            }
            case TweenKind.MoveLocalZ:
            {
                var p = t.LocalPosition;
                p.Z = from.Z + (to.Z - from.Z) * e;
                t.LocalPosition = p;
                break;
            }
            case TweenKind.MoveAnchored:
            {
                var v = Vector3.Lerp(from, to, e);
                ((RectTransform)component!).AnchoredPosition = new Vector2(v.X, v.Y);
                if (withZ)
                {
                    var p = t.LocalPosition;
                    p.Z = v.Z;
                    t.LocalPosition = p;
                }
                break;
            }
            case TweenKind.Alpha: ((CanvasGroup)component!).Alpha = from.X + (to.X - from.X) * e; break;
            case TweenKind.RotateAround: t.LocalRotation = fromRotation * Rotations.AngleAxis(to.X * e, axis); break;
        }
    }

    public override string ToString() => $"{Kind} tween of '{Target.Name}'";
}
