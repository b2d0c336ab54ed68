namespace Bulwark.Game.Services;

/// <summary>When an <see cref="ObjectPool"/> makes its startup pools.</summary>
public enum StartupPoolMode
{
    /// <summary>On the pool's create.</summary>
    AtCreate = 0,

    /// <summary>On the pool's start.</summary>
    AtStart = 1,

    /// <summary>Only when <see cref="ObjectPool.CreateStartupPools"/> is called.</summary>
    CallManually = 2,
}
