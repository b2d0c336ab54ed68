using System.Collections;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>Shows the shape of a timed routine that runs once a frame for a set time, then ends.</summary>
public sealed class CoroutineExamples : Component
{
    /// <summary>A routine that runs once a frame until about one second of frame time has passed; start it with <see cref="Component.StartRoutine"/>.</summary>
    public IEnumerator PeriodicProcess()
    {
        float period = 1f;
        float counter = 0f;
        counter += Engine.Time.DeltaTime;
        yield return null;
        while (counter < period)
        {
            counter += Engine.Time.DeltaTime;
            yield return null;
        }
    }
}
