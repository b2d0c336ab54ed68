namespace Bulwark.Game.Flow;

/// <summary>Where a level is in its run.</summary>
public enum GameState
{
    /// <summary>Level loaded, waiting for the first touch.</summary>
    READY = 0,

    /// <summary>Level running.</summary>
    INGAME = 1,

    /// <summary>Level won; the scene stays won.</summary>
    WIN = 2,

    /// <summary>Level failed; the scene stays failed.</summary>
    FAIL = 3,
}

/// <summary>How a level measures its progress.</summary>
public enum ProgressType
{
    /// <summary>The character's distance to the end point; the only kind that drives the progress bar.</summary>
    SIMPLERUNNER = 0,

    /// <summary>No progress is measured.</summary>
    PATHRUNNER = 1,

    /// <summary>No progress is measured.</summary>
    OTHER = 2,
}

/// <summary>The game's names for haptic patterns, numbered as the haptics facility's own patterns.</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>A handler of the game manager's level events (ready, start, fail, win).</summary>
public delegate void GamaManagerEvent();
