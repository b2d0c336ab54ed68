using System.Numerics;
using System.Runtime.CompilerServices;
using Bulwark.Game.Flow;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Services;

/// <summary>Shuffling a list, picking a random array element and finding the component closest to a point.</summary>
public static class MiscUtil
{
    const int ShuffleSeed = 0x5EED;

    /// <summary>The shuffling generator of each engine, dropped with its engine.</summary>
    static readonly ConditionalWeakTable<Engine, Random> Shufflers = new();

    /// <summary>The shuffling generator of a thread with no engine attached (a tool, a test).</summary>
    [ThreadStatic] static Random? detachedShuffler;

    /// <summary>
    /// Shuffles <paramref name="list"/> in place (Fisher–Yates from the back) with a generator of its own: the game's
    /// shared random source is not advanced, so seeded runs stay as they were. Each engine has its own such generator,
    /// with a fixed seed, so a run shuffles the same way every time it is played.
    /// </summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        if (n <= 1) return;
        var generator = GameContext.Engine is { } engine
            ? Shufflers.GetValue(engine, _ => new Random(ShuffleSeed))
            : detachedShuffler ??= new Random(ShuffleSeed);
        while (n > 1)
        {
            int k = generator.Next(n);
            var kept = list[k];
            n--;
            list[k] = list[n];
            list[n] = kept;
        }
    }

    /// <summary>An element at a random index: one draw from <paramref name="random"/>, by default the game's shared source.</summary>
    /// <exception cref="ArgumentException">The array is empty (nothing is drawn).</exception>
    public static T ChooseRandomly<T>(T[] arrayOfThings, RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(arrayOfThings);
        if (arrayOfThings.Length == 0) throw new ArgumentException("there is nothing to choose from in an empty array", nameof(arrayOfThings));
        var source = random ?? GameContext.Random(nameof(ChooseRandomly));
        return arrayOfThings[source.Range(0, arrayOfThings.Length)];
    }

    /// <summary>
    /// The component whose object is closest to <paramref name="point"/> in three dimensions, or null for an empty list.
    /// Of several at the same distance the last one in the list wins. Absent and removed entries are passed over.
    /// </summary>
    /// <exception cref="InvalidCastException">The closest component is not a <typeparamref name="T"/>.</exception>
    public static T? GetClosest<T>(IReadOnlyList<Component?> components, Vector3 point) where T : Component
    {
        ArgumentNullException.ThrowIfNull(components);
        float best = float.MaxValue;
        Component? chosen = null;
        foreach (var c in components)
        {
            if (!Component.IsLive(c)) continue;
            float d = Vector3.Distance(c!.Position, point);
            if (d <= best)
            {
                chosen = c;
                best = d;
            }
        }
        if (chosen == null) return null;
        return chosen as T ?? throw new InvalidCastException($"the closest component, {chosen}, is a {chosen.GetType().Name}, not a {typeof(T).Name}");
    }
}
