using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tweening;

/// <summary>
/// The tweening facility (<c>engine.Tweens</c>). Tweens advance once per frame on game time (the global time scale
/// slows them), after the delayed calls of the frame and before the late ticks, in the order they were made: when two
/// tweens animate the same value at once, the one made later prevails. A tween made during a frame first advances in
/// the next frame; its start value is read when it begins, that is after its delay. Running tweens allocate nothing.
/// </summary>
public sealed class TweenManager : IEngineModule
{
    readonly Engine engine;
    readonly List<Tween> tweens = [];

    internal TweenManager(Engine engine) => this.engine = engine;

    /// <summary>Tweens that have not ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="scale"/>.</summary>
    public Tween ScaleLocal(SceneObject target, Vector3 scale, float duration)
        => Add(TweenKind.ScaleLocal, target, null, scale, default, duration);

    /// <summary>Tweens the world position of <paramref name="target"/> to <paramref name="position"/>.</summary>
    public Tween Move(SceneObject target, Vector3 position, float duration)
        => Add(TweenKind.Move, target, null, position, default, duration);

    /// <summary>Tweens the local position of <paramref name="target"/> to <paramref name="position"/>.</summary>
    public Tween MoveLocal(SceneObject target, Vector3 position, float duration)
        => Add(TweenKind.MoveLocal, target, null, position, default, duration);

    /// <summary>Tweens the local x position of <paramref name="target"/> to <paramref name="x"/>; y and z stay free.</summary>
    public Tween MoveLocalX(SceneObject target, float x, float duration)
        => Add(TweenKind.MoveLocalX, target, null, new Vector3(x, 0f, 0f), default, duration);

    /// <summary>Tweens the local y position of <paramref name="target"/> to <paramref name="y"/>; x and z stay free.</summary>
    public Tween MoveLocalY(SceneObject target, float y, float duration)
        => Add(TweenKind.MoveLocalY, target, null, new Vector3(0f, y, 0f), default, duration);

    /// <summary>Tweens the local z position of <paramref name="target"/> to <paramref name="z"/>; x and y stay free.</summary>
    public Tween MoveLocalZ(SceneObject target, float z, float duration)
        => Add(TweenKind.MoveLocalZ, target, null, new Vector3(0f, 0f, z), default, duration);

    /// <summary>Tweens the anchored position of the canvas element <paramref name="rect"/> to <paramref name="position"/>.</summary>
    public Tween MoveAnchored(RectTransform rect, Vector2 position, float duration)
        => Add(TweenKind.MoveAnchored, Owner(rect), rect, new Vector3(position, 0f), default, duration);

    /// <summary>
    /// Tweens the anchored position of <paramref name="rect"/> to the x and y of <paramref name="position"/>, and the
    /// element's local z to its z (a depth that a screen-space canvas does not show).
    /// </summary>
    public Tween MoveAnchored(RectTransform rect, Vector3 position, float duration)
        => Add(TweenKind.MoveAnchored, Owner(rect), rect, position, default, duration, withZ: true);

    /// <summary>Tweens the alpha of <paramref name="group"/> to <paramref name="alpha"/> (0–1).</summary>
    public Tween Alpha(CanvasGroup group, float alpha, float duration)
        => Add(TweenKind.Alpha, Owner(group), group, new Vector3(alpha, 0f, 0f), default, duration);

    /// <summary>
    /// Turns <paramref name="target"/> by <paramref name="degrees"/> about <paramref name="localAxis"/>, an axis of its own
    /// frame, starting from its local rotation when the tween begins.
    /// </summary>
    public Tween RotateAround(SceneObject target, Vector3 localAxis, float degrees, float duration)
    {
        if (localAxis.LengthSquared() < 1e-12f || !float.IsFinite(localAxis.LengthSquared()))
            throw new ArgumentException($"a rotate tween of '{target?.Name}' needs a non-zero axis", nameof(localAxis));
        return Add(TweenKind.RotateAround, target!, null, new Vector3(degrees, 0f, 0f), Vector3.Normalize(localAxis), duration);
    }

    /// <summary>Ends every tween of <paramref name="target"/> where it is; completion callbacks run only when asked.</summary>
    public void Cancel(SceneObject target, bool callOnComplete = false)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].Target == target) tweens[i].Cancel(callOnComplete);
    }

    /// <summary>True while <paramref name="target"/> has a tween that has not ended.</summary>
    public bool IsTweening(SceneObject target)
    {
        foreach (var t in tweens)
            if (t.Target == target && t.IsRunning) return true;
        return false;
    }

    void IEngineModule.FrameAdvance(float deltaTime)
    {
        long frame = engine.Time.FrameCount;
        // Tweens made by completion callbacks join the list during the pass; they wait for the next frame.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.createdFrame < frame) t.Advance(deltaTime);
        }
        Compact();
    }

    void IEngineModule.SceneTornDown() => Compact();

    internal void RunCompletion(Tween tween)
    {
        try
        {
            tween.OnComplete?.Invoke();
        }
        catch (Exception e)
        {
            engine.Log.Error($"[TWEEN] the completion callback of the {tween} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            if (tween.DestroyOnComplete && tween.Target.IsAlive) engine.Objects.Destroy(tween.Target);
        }
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsRunning) continue;
            tweens[kept++] = t;
        }
        if (kept < tweens.Count) tweens.RemoveRange(kept, tweens.Count - kept);
    }

    static SceneObject Owner(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject;
    }

    Tween Add(TweenKind kind, SceneObject target, Component? component, Vector3 to, Vector3 axis, float duration, bool withZ = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"a {kind} tween of '{target.Name}' needs a duration of 0 seconds or more");
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z))
            throw new ArgumentOutOfRangeException(nameof(to), to, $"a {kind} tween of '{target.Name}' needs a finite target");
        if (target.IsTemplate)
            throw new ArgumentException($"'{target.Name}' is a template object; tween its copies instead", nameof(target));
        var tween = new Tween(this, kind, target, component, to, axis, duration, withZ, engine.Time.FrameCount);
        // A tween of an object that is already gone ends at once, as it would have with the object.
        if (target.IsAlive && component is not { IsAlive: false }) tweens.Add(tween);
        else tween.Cancel();
        return tween;
    }
}
