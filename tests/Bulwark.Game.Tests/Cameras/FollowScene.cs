using System.Numerics;
using Bulwark.Game.Cameras;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Cameras;

/// <summary>
/// A level of two objects: the character ("Player") and the camera with a follow camera of either kind, plus whatever
/// else a test adds to the camera. Frames last one physics step (0.02 s) unless the test says otherwise, so both kinds
/// move once a frame by the same step.
/// </summary>
public sealed class FollowScene : IDisposable
{
    public FollowScene(bool fixedStep, Vector3 targetAt, Vector3 cameraAt, Action<CameraFollower>? setup = null,
        Action<SceneObject>? more = null, float frameTime = 0.02f, Vector3? cameraEuler = null)
    {
        World = new GameWorld();
        World.Host.FrameTime = frameTime;
        World.Scene("Level", e =>
        {
            Target = e.Objects.Create("Player").Transform;
            Target.Position = targetAt;
            var camera = e.Objects.Create("Main Camera");
            camera.Transform.Position = cameraAt;
            if (cameraEuler is { } euler) camera.Transform.EulerAngles = euler;
            more?.Invoke(camera);
            Follower = fixedStep ? camera.AddComponent<FixedCamFollow>() : camera.AddComponent<CamFollow>();
            Follower.target = Target;
            setup?.Invoke(Follower);
        });
    }

    public GameWorld World { get; }

    public Transform Target { get; private set; } = null!;

    public CameraFollower Follower { get; private set; } = null!;

    public Transform Camera => Follower.Transform;

    /// <summary>Loads the level and runs its first frame, in which the follower measures its offset.</summary>
    public FollowScene Start()
    {
        World.Start();
        Step();
        return this;
    }

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void Dispose() => World.Dispose();
}
