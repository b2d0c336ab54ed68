using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// The components whose per-frame hooks the frame calls, one list per hook, in creation order. A component joins only
/// the lists of the hooks its type overrides, so hooks left empty cost nothing.
/// </summary>
/// <remarks>
/// A component joins its lists when it is attached and ticks once it is <see cref="ComponentState.Started"/>. Removed
/// components stay in the lists, skipped, until the end of the frame: the lists never shrink while a pass runs.
/// </remarks>
internal sealed class TickLists(Engine engine)
{
    internal readonly List<Component> tickers = [];
    internal readonly List<Component> lateTickers = [];
    internal readonly List<Component> physicsTickers = [];
    internal readonly List<Component> debugDrawers = [];
    int runningPasses;

    /// <summary>True while a pass over one of the lists runs.</summary>
    public bool InPass => runningPasses > 0;

    public void Add(Component c)
    {
        var hooks = c.hooks;
        if (hooks.Tick) tickers.Add(c);
        if (hooks.LateTick) lateTickers.Add(c);
        if (hooks.PhysicsTick) physicsTickers.Add(c);
        if (hooks.DebugDraw) debugDrawers.Add(c);
    }

    /// <summary>Calls one per-frame hook on every started component of <paramref name="list"/>.</summary>
    /// <remarks>
    /// The list's length is taken once: components added during the pass wait for their on start anyway. A hook that
    /// throws is reported and the pass goes on with the next component.
    /// </remarks>
    public void Run<THook>(List<Component> list) where THook : struct, ITickHook
    {
        runningPasses++;
        try
        {
            // Components added during the pass append to the list; the span still sees the first entries.
            var span = CollectionsMarshal.AsSpan(list);
            int i = 0;
            while (i < span.Length)
            {
                try
                {
                    for (; i < span.Length; i++)
                    {
                        var c = span[i];
                        if (c.state == ComponentState.Started) THook.Call(c);
                    }
                }
                catch (Exception e)
                {
                    engine.HookFailed(span[i], THook.Name, e);
                    i++;
                }
            }
        }
        finally
        {
            runningPasses--;
        }
    }

    /// <summary>Calls the debug-drawing hook of every active and enabled component that has one.</summary>
    public void RunDebugDraw(DebugDraw draw)
    {
        runningPasses++;
        try
        {
            int n = debugDrawers.Count;
            for (int i = 0; i < n; i++)
            {
                var c = debugDrawers[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    c.OnDebugDraw(draw);
                }
                catch (Exception e)
                {
                    engine.HookFailed(c, nameof(Component.OnDebugDraw), e);
                }
            }
        }
        finally
        {
            runningPasses--;
        }
    }

    /// <summary>Drops removed components; the caller makes sure no pass runs.</summary>
    public void RemoveDestroyed()
    {
        tickers.RemoveAll(IsDestroyed);
        lateTickers.RemoveAll(IsDestroyed);
        physicsTickers.RemoveAll(IsDestroyed);
        debugDrawers.RemoveAll(IsDestroyed);
    }

    static readonly Predicate<Component> IsDestroyed = static c => c.state == ComponentState.Destroyed;
}

/// <summary>One per-frame hook; a pass is specialised per hook, so it calls it with no delegate in between.</summary>
internal interface ITickHook
{
    static abstract string Name { get; }

    static abstract void Call(Component c);
}

internal struct TickHook : ITickHook
{
    public static string Name => nameof(Component.Tick);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Call(Component c) => c.Tick();
}

internal struct LateTickHook : ITickHook
{
    public static string Name => nameof(Component.LateTick);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Call(Component c) => c.LateTick();
}

internal struct PhysicsTickHook : ITickHook
{
    public static string Name => nameof(Component.PhysicsTick);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Call(Component c) => c.PhysicsTick();
}
