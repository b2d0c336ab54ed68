namespace Bulwark.Game.Flow;

/// <summary>The game's stored counts (level number, currency) stop at the ends of their range instead of wrapping round.</summary>
public static class Counter
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, held within the range of a 32-bit integer.</summary>
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, int.MinValue, int.MaxValue);
}
