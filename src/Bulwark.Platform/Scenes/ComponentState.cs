namespace Bulwark.Platform.Scenes;

/// <summary>
/// Where a component is in its life. Every hook the engine calls moves it from one state to the next, and whether it
/// ticks follows from the state alone: only a <see cref="Started"/> component ticks.
/// </summary>
/// <remarks>
/// <code>
/// Attached ──on create──▶ Created ──on enable──▶ Enabled ──on start──▶ Started
///                           ▲  └──◀──on disable──┘                     │   ▲
///                           │                                  on disable  on enable
///                           │                                          ▼   │
///                           │                                         Disabled
/// any state ──removal (on disable if enabled, on destroy if created)──▶ Destroyed
/// </code>
/// </remarks>
internal enum ComponentState : byte
{
    /// <summary>On an object, but on create has not run: inside a batch, on an inactive object, or on a template.</summary>
    Attached,

    /// <summary>On create ran; not active and enabled, and never started.</summary>
    Created,

    /// <summary>Active and enabled (on enable ran), waiting for its on start at the next start point.</summary>
    Enabled,

    /// <summary>Active, enabled and started: it ticks.</summary>
    Started,

    /// <summary>Started once, then it stopped being active and enabled.</summary>
    Disabled,

    /// <summary>Removed; no hook runs again.</summary>
    Destroyed,
}
