namespace Bulwark.Game.Services;

/// <summary>The groups of the reference registry. Every value is a group: the registry makes one member list for each.</summary>
public enum Group
{
    NULL = 0,
    PLAYER = 1,
}
