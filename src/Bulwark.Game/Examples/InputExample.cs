using System.Globalization;
using System.Numerics;
using Bulwark.Game.Input;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>Writes the input handler's events to the log: each drag as its vector, and the phase of the touch.</summary>
public sealed class InputExample : Component
{
    protected override void OnStart()
    {
        InputHandler.OnMove += Movement;
        InputHandler.OnRelease += Release;
        InputHandler.OnHold += Hold;
        InputHandler.OnIdle += Idle;
        InputHandler.OnStart += Started;
    }

    protected override void OnDestroy()
    {
        InputHandler.OnMove -= Movement;
        InputHandler.OnRelease -= Release;
        InputHandler.OnHold -= Hold;
        InputHandler.OnIdle -= Idle;
        InputHandler.OnStart -= Started;
    }

    /// <summary>A vector as the log shows it: "(x, y)", with a point for the decimals on every machine.</summary>
    public static string Describe(Vector2 vector)
        => string.Create(CultureInfo.InvariantCulture, $"({vector.X}, {vector.Y})");

    void Movement(Vector2 vector) => Log(Describe(vector));

    void Started() => Log("Started Touch");

    void Hold() => Log("Holding Touch");

    void Release() => Log("Released Touch");

    void Idle() => Log("No Touch");
}
