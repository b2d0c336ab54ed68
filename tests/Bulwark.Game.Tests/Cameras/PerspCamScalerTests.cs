/*
 * Checks that PerspCamScaler moves its camera once, along the camera's own forward direction, by a
 * share of shiftCo that depends on how the screen's aspect compares with baseSize. Level builds a
 * world with one camera, sets the screen, loads the scene and returns, so by then the shift has
 * happened or been refused. The tests compare the position with Start plus a multiple of the
 * camera's Forward. The last one builds its own scene with a target and a follow camera, to show
 * that the offset being kept is the one from the shifted position.
 */
using System.Numerics;
using Bulwark.Game.Cameras;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Cameras;

[Collection(GameCollection.Name)]
public class PerspCamScalerTests
{
    static readonly Vector3 Start = new(1f, 8f, -12f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A level whose camera, looking down and to the side, carries the scaler; the screen is set before it loads.</summary>
    static (GameWorld World, SceneObject Camera) Level(int width, int height, Action<PerspCamScaler> setup)
    {
        // The caller owns the returned world and disposes it, which each test does with a using
        // declaration.
        var w = new GameWorld();
        w.Engine.Screen.SetSize(width, height);
        SceneObject? camera = null;
        w.Scene("Level", e =>
        {
            camera = e.Objects.Create("Main Camera");
            camera.Transform.Position = Start;
            // Pitch and yaw are both non-zero, so Forward has a part on every axis and a shift
            // along a world axis would miss the expected point.
            camera.Transform.EulerAngles = new Vector3(35f, 20f, 0f);
            camera.AddComponent<Bulwark.Platform.Rendering.Camera>();
            // The values are set after AddComponent, so the scaler may not read them until the
            // scene's objects are created.
            setup(camera.AddComponent<PerspCamScaler>());
        });
        w.Start();
        return (w, camera!);
    }

    /// <summary>
    /// The share is 1 minus a factor: the screen's height / width over the reference's height /
    /// width, held between 0.1 and 1.1. For 1920 by 1080 against 1080 by 1920 that is 0.5625 /
    /// 1.7778 = 0.3164, so the share is 0.6836 and a shiftCo of 10 moves the camera 6.84 units
    /// forward.
    /// </summary>
    [Theory]
    // The reference aspect, at any resolution, leaves the camera alone.
    [InlineData(1080, 1920, 1080, 1920, 0f)]
    [InlineData(720, 1280, 1080, 1920, 0f)]
    [InlineData(540, 960, 1080, 1920, 0f)]
    // Taller by 5 %: back by 0.05 of the shift.
    [InlineData(1000, 2100, 1000, 2000, -0.05f)]
    // Taller by 10 % or more: back by exactly a tenth of the shift.
    [InlineData(1080, 2112, 1080, 1920, -0.1f)]
    [InlineData(1080, 2400, 1080, 1920, -0.1f)]
    // Wider: forward, in proportion to the aspect, down to the lower bound of 0.1 (0.9 of the shift).
    [InlineData(1080, 1080, 1080, 1920, 0.4375f)]
    [InlineData(1920, 1080, 1080, 1920, 0.68359375f)]
    [InlineData(4000, 400, 1080, 1920, 0.9f)]
    public void OnCreate_MovesTheCameraAlongItsViewByTheAspectFactor(int width, int height, float baseWidth, float baseHeight, float forwardShares)
    {
        const float shiftCo = 10f;
        var (w, camera) = Level(width, height, c =>
        {
            c.baseSize = new Vector2(baseWidth, baseHeight);
            c.shiftCo = shiftCo;
        });
        using var world = w;
        // Forward is read after the load, which relies on the shift leaving the rotation as Level
        // set it. A negative share puts the point behind Start.
        var expected = Start + camera.Transform.Forward * (forwardShares * shiftCo);
        Near(expected, camera.Transform.Position, 2e-3f);
        Assert.True(w.Engine.Log.Lines.Any(l => l.Text == width.ToString(System.Globalization.CultureInfo.InvariantCulture)), "the screen width was not logged");

        // Done once: a later change of the screen moves nothing.
        w.Engine.Screen.SetSize(height, width);
        // Swapping the sides inverts the aspect, so a scaler that ran again would move the camera
        // in every row but the square one.
        w.Host.Step(3);
        Near(expected, camera.Transform.Position, 2e-3f);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain "zero or
    /// less" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1080f, 0f)]
    [InlineData(-1080f, 1920f)]
    [InlineData(float.NaN, 1920f)]
    public void OnCreate_WithAnUnusableReferenceSize_LogsOneErrorAndLeavesTheCamera(float baseWidth, float baseHeight)
    {
        var (w, camera) = Level(540, 1200, c =>
        {
            c.baseSize = new Vector2(baseWidth, baseHeight);
            c.shiftCo = 10f;
        });
        using var world = w;
        // One more frame, so that an error repeated every frame would break the single-error check
        // below.
        w.Host.Step();
        // Compared exactly, without a tolerance: a refused size must not add even a tiny shift.
        Assert.Equal(Start, camera.Transform.Position);
        var errors = w.Engine.Log.Lines.Where(l => l.Level == Bulwark.Platform.Storage.LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("PerspCamScaler on 'Main Camera'", error.Text);
        Assert.Contains("reference screen size", error.Text);
    }

    /// <summary>
    /// The factor becomes the lower bound, 2, so the share is 1 - 2 = -1 and a shiftCo of 1 leaves
    /// the camera one unit behind Start. If the upper bound were applied last, the factor would be
    /// 0.5 and the camera would go half a unit forward.
    /// </summary>
    [Fact]
    public void BoundsSetTheWrongWayRound_GiveABoundInsteadOfAnError()
    {
        // Lower bound 2 above upper bound 0.5: a square screen (factor 0.5625) is below the lower bound.
        var (w, camera) = Level(1000, 1000, c =>
        {
            c.baseSize = new Vector2(1080f, 1920f);
            c.shiftCo = 1f;
            c.minRatio = 2f;
            c.maxRatio = 0.5f;
        });
        using var world = w;
        Near(Start - camera.Transform.Forward, camera.Transform.Position);
        Assert.Empty(w.Engine.HookFailures);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheFollowCamera_MeasuresItsOffsetFromTheShiftedCamera_WhicheverComponentComesFirst(bool fixedStep, bool followerFirst)
    {
        var w = new GameWorld();
        using var world = w;
        // Taller than the reference by 10 %: the camera moves back by a tenth of 20 units.
        w.Engine.Screen.SetSize(1000, 1955);
        SceneObject? camera = null;
        Transform? target = null;
        w.Scene("Level", e =>
        {
            target = e.Objects.Create("Player").Transform;
            camera = e.Objects.Create("Main Camera");
            camera.Transform.Position = new Vector3(0f, 6f, -10f);
            camera.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
            void AddFollower()
            {
                CameraFollower f = fixedStep ? camera.AddComponent<FixedCamFollow>() : camera.AddComponent<CamFollow>();
                f.target = target;
                f.smoothTime = 0.1f;
            }
            if (followerFirst) AddFollower();
            var scaler = camera.AddComponent<PerspCamScaler>();
            // 1955 / 1777 is 1.10017, just over the upper bound of 1.1, so the share is exactly
            // -0.1 and the shift 2 units.
            scaler.baseSize = new Vector2(1000f, 1777f);
            scaler.shiftCo = 20f;
            if (!followerFirst) AddFollower();
        });
        w.Start();
        var shifted = new Vector3(0f, 6f, -10f) - camera!.Transform.Forward * 2f;
        Near(shifted, camera.Transform.Position, 2e-3f);

        // The target stands still here: an offset measured before the shift would draw the camera
        // back to its unshifted place during these frames.
        w.Host.Step(60);
        Near(shifted, camera.Transform.Position, 2e-3f);
        target!.Position = new Vector3(0f, 0f, 5f);
        // With a smoothTime of 0.1 these frames let the follower settle, so what is compared is
        // the offset and not the lag.
        w.Host.Step(120);
        Near(shifted + new Vector3(0f, 0f, 5f), camera.Transform.Position, 2e-3f);
    }
}
