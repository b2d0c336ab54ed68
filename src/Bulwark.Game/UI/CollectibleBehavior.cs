using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Services;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// A pickup of the level (a coin): picked up once, it leaves an effect where it stood, pops and disappears, sends an
/// icon flying to the coin counter, gives a tap and adds <see cref="currencyValue"/> to the level's currency. What
/// picks it up is the scene's wiring; the coins of the game carry a <see cref="CollectOnTouch"/>.
/// </summary>
public sealed class CollectibleBehavior : Component
{
    /// <summary>The effect made where the collectible is picked up.</summary>
    public SceneObject? deathParticle;

    /// <summary>Currency this collectible adds.</summary>
    public int currencyValue;

    /// <summary>Set at the first pickup; later pickups do nothing (run-time state).</summary>
    public bool isCollected;

    Camera? cam;

    protected override void OnStart() => cam = Camera.Main(Engine);

    /// <summary>Picks the collectible up; a second call does nothing.</summary>
    /// <exception cref="InvalidOperationException">The scene has no currency display or no game manager; nothing is picked up.</exception>
    public void Collect()
    {
        if (isCollected) return;
        var display = UICollectiblesHandler.instance;
        var manager = GameManager.instance;
        if (!IsLive(display))
            throw new InvalidOperationException($"[COLLECTIBLE] '{SceneObject.Path}' was picked up in a scene without a currency display (UICollectiblesHandler)");
        if (!IsLive(manager))
            throw new InvalidOperationException($"[COLLECTIBLE] '{SceneObject.Path}' was picked up in a scene without a game manager");
        isCollected = true;
        if (SceneObject.IsLive(deathParticle)) Instantiate(deathParticle!, Transform.Position, Quaternion.Identity);
        float grown = Transform.LocalScale.X * 1.5f;
        Engine.Tweens.ScaleLocal(SceneObject, new Vector3(grown), 0.2f).SetEase(Ease.OutSine).SetDestroyOnComplete(true);
        var camera = IsLive(cam) ? cam : Camera.Main(Engine);
        if (camera != null) display!.CreateUICollectible(camera.WorldToScreenPoint(Transform.Position));
        Essentials.Vibrate(HapticTypes.RigidImpact);
        GameSoundCues.Play(GameSound.Coin);
        manager!.AddCurrency(currencyValue);
    }
}
