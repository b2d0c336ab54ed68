namespace Bulwark.Game.Services;

/// <summary>The sounds of a level, in the order of <see cref="GameSounds.Clips"/> (the sound module's clip indices).</summary>
public enum GameSound
{
    /// <summary>The character starts shoving the buffer.</summary>
    Push = 0,

    /// <summary>An enemy is crushed against an obstacle.</summary>
    Crush = 1,

    /// <summary>An enemy falls into water.</summary>
    Splash = 2,

    /// <summary>A coin is picked up.</summary>
    Coin = 3,

    /// <summary>The level is won.</summary>
    Win = 4,

    /// <summary>The level is failed.</summary>
    Fail = 5,

    /// <summary>A button is pressed.</summary>
    Button = 6,
}
