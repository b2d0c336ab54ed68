using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// The effects show scene: a short stretch of track over the water, with a bay cut into it, where the animated rigs and
/// the particle effects play on a loop. In front, the blue character runs laps and splashes rise from the bay; in the
/// middle, another character pushes the yellow buffer into two enemies who stagger back, recover and step back to their
/// places, while an enemy idles beside them; at the back, an enemy runs laps and another falls in a puff of smoke and
/// gets back up; confetti bursts at the far end of the track.
/// </summary>
public static class EffectsShowcase
{
    public const string SceneName = "EffectsShowcase";

    /// <summary>The templates the scene copies: the animated rigs and the three effects.</summary>
    public const string CharacterTemplate = "ShowCharacter";
    public const string EnemyTemplate = "ShowEnemy";
    public const string ConfettiTemplate = "Confetti";
    public const string SplashTemplate = "WaterSplash";
    public const string PuffTemplate = "Puff";

    public static readonly Vector3 CameraPosition = new(0f, 4.6f, -3.4f);
    public static readonly Vector3 CameraTarget = new(0f, 1f, 8f);

    /// <summary>Where the confetti bursts from, first at <see cref="ConfettiFirst"/> seconds and then every <see cref="ConfettiPeriod"/>.</summary>
    public static readonly Vector3 ConfettiOrigin = new(0.3f, 0.5f, 13.5f);
    public const float ConfettiFirst = 0.2f;
    public const float ConfettiPeriod = 3f;

    /// <summary>Height of the water's surface; the track's top is at 0.</summary>
    public const float WaterHeight = -0.45f;

    /// <summary>Half the track's width, its start and its end along z.</summary>
    public const float TrackHalfWidth = 2.5f;
    public const float TrackStart = -4f;
    public const float TrackEnd = 15f;

    /// <summary>The bay of water cut into the right of the track near the camera: its inner edge (x) and its ends (z).</summary>
    public const float BayEdge = 0.3f;
    public const float BayStart = 0.4f;
    public const float BayEnd = 3.2f;

    /// <summary>Where the splashes rise from the bay, every <see cref="SplashPeriod"/> seconds.</summary>
    public static readonly Vector3 SplashOrigin = new(1.4f, WaterHeight, 1.8f);
    public const float SplashPeriod = 1.8f;

    /// <summary>Builds the scene into <paramref name="engine"/>, whose content must hold the templates named above.</summary>
    public static void Build(Engine engine)
    {
        var objects = engine.Objects;
        var templates = engine.Templates;

        var cameraObject = objects.Create("Main Camera");
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = Showcase.SkyHorizon;
        camera.SkyColor = Showcase.SkyTop;
        camera.FarClipPlane = 160f;

        var sun = objects.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.62f;
        var settings = objects.Create("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        settings.FogStart = 28f;
        settings.FogEnd = 95f;

        // The track, with a bay of water on its right near the camera: three slabs in the zone's colour.
        var track = objects.Create("Ground");
        track.Tag = "Ground";
        var trackRenderer = track.AddComponent<MeshRenderer>();
        trackRenderer.Mesh = Mesh.Combine("Track",
            [.. Slab(-TrackHalfWidth, BayEdge, TrackStart, TrackEnd),
             .. Slab(BayEdge, TrackHalfWidth, TrackStart, BayStart),
             .. Slab(BayEdge, TrackHalfWidth, BayEnd, TrackEnd)]);
        trackRenderer.SharedMaterial = new Material(Showcase.Ground, name: "Ground");

        var water = objects.Create("Water");
        water.Tag = "Water";
        water.Transform.Position = new Vector3(0f, WaterHeight, 30f);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = Mesh.Plane(160f, 200f, 16, 20);
        waterRenderer.SharedMaterial = new Material(Showcase.Water, MaterialStyle.Water, "Water");

        var characterMaterial = new Material(Showcase.Character, name: "Player");
        var enemyMaterial = new Material(Showcase.Enemy, name: "Enemy");
        Animator Actor(string template, string name, Vector3 at, float facing, Material material)
        {
            var actor = objects.Instantiate(templates.Get(template), at, Rotations.Euler(0f, facing, 0f));
            actor.Name = name;
            actor.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial = material;
            return actor.GetComponent<Animator>()
                ?? throw new InvalidOperationException($"the template '{template}' has no animator");
        }

        var loop = objects.Create("Show Loop").AddComponent<EffectsShowcaseLoop>();

        // Near the camera: the character runs laps on the left (the speed the animator measures takes it from idle to
        // the run), and splashes rise from the bay on the right.
        var lapper = Actor(CharacterTemplate, "Runner", new Vector3(-0.8f, 0f, 2.55f), 90f, characterMaterial);
        loop.AddLap(lapper.Transform, new Vector3(-0.8f, 0f, 1.9f), 0.65f, 3f, 0f);
        var splash = objects.Instantiate(templates.Get(SplashTemplate), SplashOrigin, Quaternion.Identity);
        splash.SetActive(false);
        loop.AddRepeating(splash.GetComponent<ParticleSystem>()!, 0.5f, SplashPeriod);

        // In the middle: the other character leans into the buffer from the side, and the two enemies beyond it
        // stagger back in turn; an enemy idles on the right.
        var pusher = Actor(CharacterTemplate, "Pusher", new Vector3(-1.95f, 0f, 6f), 90f, characterMaterial);
        loop.AddPusher(pusher);
        var buffer = objects.Create("Buffer");
        buffer.Tag = "Buffer";
        buffer.Transform.Position = new Vector3(-0.95f, 0.55f, 6f);
        var bufferRenderer = buffer.AddComponent<MeshRenderer>();
        bufferRenderer.Mesh = Mesh.Box(new Vector3(0.8f, 1.1f, 1.7f));
        bufferRenderer.SharedMaterial = new Material(Showcase.Buffer, name: "Buffer");
        bufferRenderer.CastsBlobShadow = true;
        bufferRenderer.BlobShadowRadius = 1f;
        loop.AddStaggered(Actor(EnemyTemplate, "Pushed Enemy 1", new Vector3(-0.2f, 0f, 5.6f), 270f, enemyMaterial), Vector3.UnitX, 0.3f);
        loop.AddStaggered(Actor(EnemyTemplate, "Pushed Enemy 2", new Vector3(0.6f, 0f, 6.4f), 262f, enemyMaterial), Vector3.UnitX, 1.6f);
        Actor(EnemyTemplate, "Idle Enemy", new Vector3(1.7f, 0f, 4.3f), 205f, enemyMaterial);

        // At the back: one enemy runs laps, one falls down in a puff and gets back up.
        var runner = Actor(EnemyTemplate, "Running Enemy", new Vector3(-0.6f, 0f, 12.1f), 90f, enemyMaterial);
        runner.SetBool("moving", true);
        loop.AddLap(runner.Transform, new Vector3(-0.6f, 0f, 11.2f), 0.9f, -2.4f, 1.2f);
        var faller = Actor(EnemyTemplate, "Falling Enemy", new Vector3(1.4f, 0f, 10.5f), 90f, enemyMaterial);
        var puff = objects.Instantiate(templates.Get(PuffTemplate));
        puff.SetActive(false);
        loop.AddFaller(faller, puff.GetComponent<ParticleSystem>()!, 0.9f);

        loop.confetti = templates.Get(ConfettiTemplate);
        loop.confettiOrigin = ConfettiOrigin;
        loop.confettiFirst = ConfettiFirst;
        loop.confettiPeriod = ConfettiPeriod;
    }

    /// <summary>A piece of track from x0 to x1 and z0 to z1 with its top at 0, over a darker skirt.</summary>
    static MeshPart[] Slab(float x0, float x1, float z0, float z1)
    {
        var ground = Showcase.Ground;
        var side = Showcase.GroundSide;
        var center = new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f);
        var size = new Vector3(x1 - x0, 1f, z1 - z0);
        // Vertex colours multiply the material's colour: the skirt's tint turns the ground colour into the side colour.
        var skirt = new Color(side.R / ground.R, side.G / ground.G, side.B / ground.B);
        return
        [
            MeshPart.At(Mesh.Box(size), center),
            MeshPart.At(Mesh.Box(size + new Vector3(0.2f, -0.5f, 0.2f)), center + new Vector3(0f, -0.6f, 0f), skirt),
        ];
    }
}
