/*
 * Reflects over a component type's class chain to learn which of Component's virtual hooks it
 * replaces, and keeps the answer as a set of flags. For is the way in: it returns the cached set,
 * or has Find build one by asking the same question for each hook name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bulwark.Platform.Scenes;

/// <summary>Which lifecycle hooks a component type overrides; found once per type.</summary>
internal sealed class HookSet
{
    /// <summary>
    /// Threads racing on a new type may each run Find; the results are equal and only one is
    /// stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public bool Create { get; private init; }
    public bool Start { get; private init; }
    public bool Tick { get; private init; }
    public bool LateTick { get; private init; }
    public bool PhysicsTick { get; private init; }
    public bool Enable { get; private init; }
    public bool Disable { get; private init; }
    public bool Destroy { get; private init; }
    public bool ContactBegin { get; private init; }
    public bool ContactEnd { get; private init; }
    public bool TriggerEntered { get; private init; }
    public bool SceneLoaded { get; private init; }
    public bool ParticleSystemStopped { get; private init; }
    public bool DebugDraw { get; private init; }

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Find);

    static HookSet Find(Type type)
    {
        bool Overrides(string name)
        {
            // Stops before Component, whose own declarations would otherwise make every hook count
            // as overridden. Climbing base classes matters because DeclaredOnly hides inherited
            // overrides: with B : A : Component and OnStart overridden in A, B still gets true.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                // The base definition check rejects a method that merely shares a hook's name,
                // such as one declared with new. An override with an empty body still counts.
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
                        return true;
            }
            return false;
        }

        // A flag not set here stays false, so a new hook needs both a property and a line below.
        return new HookSet
        {
            Create = Overrides(nameof(Component.OnCreate)),
            Start = Overrides(nameof(Component.OnStart)),
            Tick = Overrides(nameof(Component.Tick)),
            LateTick = Overrides(nameof(Component.LateTick)),
            PhysicsTick = Overrides(nameof(Component.PhysicsTick)),
            Enable = Overrides(nameof(Component.OnEnable)),
            Disable = Overrides(nameof(Component.OnDisable)),
            Destroy = Overrides(nameof(Component.OnDestroy)),
            ContactBegin = Overrides(nameof(Component.OnContactBegin)),
            ContactEnd = Overrides(nameof(Component.OnContactEnd)),
            TriggerEntered = Overrides(nameof(Component.OnTriggerEntered)),
            SceneLoaded = Overrides(nameof(Component.OnSceneLoaded)),
            ParticleSystemStopped = Overrides(nameof(Component.OnParticleSystemStopped)),
            DebugDraw = Overrides(nameof(Component.OnDebugDraw)),
        };
    }
}
