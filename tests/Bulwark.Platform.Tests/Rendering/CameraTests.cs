/*
 * Checks the camera's mapping between world and screen, and how the main camera is picked. The
 * screen is 540 by 960 with y growing upwards, and the z of a screen point is the depth along the
 * view direction. MakeCamera builds and starts a one-camera scene, and the projection tests
 * compare its results with values worked out by hand or with a round trip.
 */
using System.Numerics;
using Bulwark.Platform.Rendering;

namespace Bulwark.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Starts the world itself, so it is called once per world and before anything else starts it.
    /// The camera is created inside the scene callback, which has run by the time Start returns.
    /// </summary>
    static Camera MakeCamera(TestWorld world, Vector3 position, Vector3 euler, float fov = 60f)
    {
        Camera? camera = null;
        world.Scene("S", e =>
        {
            var o = e.Objects.Create("Camera");
            o.Tag = Camera.MainCameraTag;
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            camera = o.AddComponent<Camera>();
            camera.FieldOfView = fov;
        });
        world.Start();
        return camera!;
    }

    [Fact]
    public void WorldToScreenPoint_PutsRightUpAndDepthWhereTheyBelong_ForACameraLookingForward()
    {
        using var world = new TestWorld();
        var cam = MakeCamera(world, new Vector3(0f, 0f, -10f), Vector3.Zero);

        var center = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, center.X, 3);
        Assert.Equal(480f, center.Y, 3);
        Assert.Equal(10f, center.Z, 4);

        // f = 1/tan(30°); x: (f / aspect · 1/10 + 1) / 2 · 540, y: (f · 1/10 + 1) / 2 · 960.
        float f = 1f / MathF.Tan(MathF.PI / 6f);
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        // With f ≈ 1.732 this gives x ≈ 353.1, and the point above gives y ≈ 563.1: both about
        // 83.1 pixels off the centre, so a unit is equally long both ways.
        Assert.Equal((f / (540f / 960f) / 10f + 1f) / 2f * 540f, right.X, 2);
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.Equal((f / 10f + 1f) / 2f * 960f, up.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void WorldToScreenPoint_FollowsYawAndPitch_InTheGamesConvention()
    {
        using var world = new TestWorld();
        // Yaw 90: forward is +x, right is −z. Pitch 30 looks down.
        var cam = MakeCamera(world, new Vector3(0f, 5f, 0f), new Vector3(30f, 90f, 0f));
        // Lies on the line of sight: 10 along +x and 10 · tan 30° ≈ 5.77 down, so at y ≈ -0.77. It
        // must land in the centre of the screen.
        var ahead = new Vector3(10f, 5f - 10f * MathF.Tan(MathF.PI / 6f), 0f);

        var p = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, p.X, 2);
        Assert.Equal(480f, p.Y, 2);
        // Depth equals plain distance (about 11.55) only because the point is on the view axis.
        Assert.Equal(Vector3.Distance(new Vector3(0f, 5f, 0f), ahead), p.Z, 3);
        Assert.True(cam.WorldToScreenPoint(ahead + new Vector3(0f, 0f, -1f)).X > 270f, "−z is to the right when facing +x");
    }

    [Theory]
    [InlineData(100f, 200f, 10f)]
    [InlineData(540f, 0f, 3f)]
    [InlineData(12.5f, 900f, 55f)]
    public void ScreenToWorldPoint_UndoesWorldToScreenPoint(float x, float y, float depth)
    {
        using var world = new TestWorld();
        var cam = MakeCamera(world, new Vector3(1f, 8f, -6f), new Vector3(35f, 20f, 0f), 50f);
        // The third value is a depth, not a distance from the camera, so it must come back
        // unchanged even for points at the screen's edge, such as (540, 0).
        var worldPoint = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(worldPoint);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void Main_IsTheTaggedCameraWithTheLowestDepth_AndNoneWithoutCameras()
    {
        using var world = new TestWorld();
        Camera? tagged = null;
        world.Scene("S", e =>
        {
            // Carries no main-camera tag, so it must not be chosen whatever its depth.
            e.Objects.Create("Plain").AddComponent<Camera>();
            var a = e.Objects.Create("A");
            a.Tag = Camera.MainCameraTag;
            a.AddComponent<Camera>().Depth = 3;
            var b = e.Objects.Create("B");
            b.Tag = Camera.MainCameraTag;
            tagged = b.AddComponent<Camera>();
            // Made after A but with the lower depth, 1 against 3, so picking the first tagged
            // camera would fail.
            tagged.Depth = 1;
        }).Scene("Empty", _ => { });
        world.Start();
        Assert.Same(tagged, Camera.Main(world.Engine));

        // With B inactive the choice falls to A, although its depth is higher: inactive cameras do
        // not count.
        tagged!.SceneObject.SetActive(false);
        Assert.Equal("A", Camera.Main(world.Engine)!.Name);

        world.Engine.Scenes.Load("Empty");
        world.Host.Step();
        Assert.Null(Camera.Main(world.Engine));
    }
}
