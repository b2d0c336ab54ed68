using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// The scene's player of one-off particle effects (splashes, puffs). For each effect template it makes a ring of
/// <see cref="poolSize"/> copies on start, and plays an effect by taking the oldest copy of its ring, moving it to the
/// spot and rewinding it; nothing is made or removed while the level runs, so at most <see cref="poolSize"/> copies of
/// one effect show at once.
/// </summary>
/// <remarks>
/// A copy stays active after its first use (what it does when it ends is its template's business) and keeps the
/// rotation it was made with. A copy given a parent stays under that parent; pass only parents that live as long as the
/// scene.
/// </remarks>
public sealed class ParticleManager : Component
{
    /// <summary>The particle manager created last.</summary>
    [ThreadStatic]
    public static ParticleManager? Instance;

    /// <summary>The effects, addressed by their index (the effect id).</summary>
    public ParticleSystem[] particleEffectTemplates = [];

    Queue<ParticleSystem>[]? particleEffects;

    /// <summary>Copies made of each template.</summary>
    [ValueRange(1, 1000)]
    public int poolSize = 3;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        var templates = particleEffectTemplates ?? [];
        particleEffects = new Queue<ParticleSystem>[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var template = templates[i] ?? throw new InvalidOperationException(
                $"[PARTICLES] effect {i} of the particle manager on '{SceneObject.Path}' names no template");
            var ring = new Queue<ParticleSystem>(Math.Max(0, poolSize));
            particleEffects[i] = ring;
            for (int k = 0; k < poolSize; k++)
            {
                var copy = Instantiate(template.SceneObject, Transform);
                var system = copy.GetComponent<ParticleSystem>()!;
                ring.Enqueue(system);
                copy.SetActive(false);
            }
        }
    }

    /// <summary>The ring of effect <paramref name="effectId"/>, oldest copy first (empty before the rings are built).</summary>
    public IReadOnlyCollection<ParticleSystem> Ring(int effectId) => Take(effectId, peek: true);

    /// <summary>Plays effect <paramref name="effectId"/> at the world position <paramref name="pos"/>.</summary>
    /// <exception cref="InvalidOperationException">The rings are not built yet, the id names no effect, the ring is empty, or its next copy has been removed; nothing is changed.</exception>
    public void CallEffect(int effectId, Vector3 pos)
    {
        var ring = Take(effectId, peek: false);
        var system = Front(ring, effectId);
        Play(system, pos);
        ring.Enqueue(ring.Dequeue());
    }

    /// <summary>As <see cref="CallEffect(int, Vector3)"/>, and the copy is then attached to <paramref name="parent"/>, keeping its world position.</summary>
    public void CallEffect(int effectId, Vector3 pos, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ring = Take(effectId, peek: false);
        var system = Front(ring, effectId);
        Play(system, pos);
        system.Transform.SetParent(parent, worldPositionStays: true);
        ring.Enqueue(ring.Dequeue());
    }

    static void Play(ParticleSystem system, Vector3 pos)
    {
        system.SceneObject.SetActive(true);
        system.Time = 0f;
        system.Transform.Position = pos;
    }

    Queue<ParticleSystem> Take(int effectId, bool peek)
    {
        if (particleEffects == null)
        {
            if (peek) return EmptyRing;
            throw new InvalidOperationException($"[PARTICLES] effect {effectId} was called before the particle manager on '{SceneObject.Path}' built its rings (on its start)");
        }
        if ((uint)effectId >= (uint)particleEffects.Length)
            throw new InvalidOperationException($"[PARTICLES] there is no effect {effectId}: the particle manager on '{SceneObject.Path}' has {particleEffects.Length}");
        return particleEffects[effectId];
    }

    ParticleSystem Front(Queue<ParticleSystem> ring, int effectId)
    {
        if (ring.Count == 0)
            throw new InvalidOperationException($"[PARTICLES] effect {effectId} of the particle manager on '{SceneObject.Path}' has no copies (pool size {poolSize})");
        var system = ring.Peek();
        if (!IsLive(system))
            throw new InvalidOperationException($"[PARTICLES] the next copy of effect {effectId} was removed with the object it was attached to");
        return system;
    }

    static readonly Queue<ParticleSystem> EmptyRing = new();
}
