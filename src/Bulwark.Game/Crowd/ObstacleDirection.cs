namespace Bulwark.Game.Crowd;

/// <summary>Which way a hammer swings.</summary>
public enum ObstacleDirection
{
    LEFT = 0,
    RIGHT = 1,
}
