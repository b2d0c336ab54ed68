namespace Bulwark.Platform.Devices;

/// <summary>Hands over one frame of input: a device backend, a script or a replay.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with the input of frame <paramref name="frame"/> (1-based).</summary>
    void Poll(InputState state, long frame);

    /// <summary>True when the source has nothing more to give (a replay that ended).</summary>
    bool Finished => false;
}
