using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Makes its body splash the first time it enters water (a trigger tagged "Water"): the splash effect plays on the
/// water's surface where the body went in, then <see cref="OnInteract"/> runs. Later water is ignored.
/// </summary>
public class WaterInteract : Component
{
    public const string WaterTag = "Water";

    /// <summary>The effect of the scene's particle rings that is the splash.</summary>
    public const int SplashEffect = 0;

    /// <summary>How far above the water object's position the splash plays.</summary>
    public const float SplashHeight = 0.02f;

    /// <summary>The splash has happened (run-time state).</summary>
    public bool used;

    protected override void OnTriggerEntered(Collider other)
    {
        if (used || !other.SceneObject.CompareTag(WaterTag)) return;
        var body = Position;
        var water = other.Transform.Position;
        var particles = ParticleManager.Instance;
        if (Component.IsLive(particles)) particles!.CallEffect(SplashEffect, new Vector3(body.X, water.Y + SplashHeight, body.Z));
        used = true;
        OnInteract();
    }

    /// <summary>What the body does once it is in the water; nothing here.</summary>
    public virtual void OnInteract()
    {
    }
}
