using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Movement;

/// <summary>
/// The shipped character steering the shipped buffer, played through the real loop at 60 frames a second: while it
/// pushes the buffer head-on, a sideways steer carries the buffer with it, so the buffer stays in front of it.
/// </summary>
[Collection(GameCollection.Name)]
public class SteeringTests
{
    /// <summary>Where the drags are made, on a 540 × 960 screen.</summary>
    static readonly Vector2 Finger = new(270f, 300f);

    sealed class Track : IDisposable
    {
        public readonly GameWorld W = new();
        public SceneObject Character = null!;
        public SceneObject Buffer = null!;

        /// <summary>A 10 wide track between two rails, a block of enemies 8 ahead and the finish line 30 ahead.</summary>
        public Track()
        {
            ShippedContent.Install(W);
            W.Scene("Track", e =>
            {
                Bodies.Level(e);
                Bodies.Ground(e);
                foreach (var x in new[] { -5.25f, 5.25f })
                {
                    var rail = Bodies.Block(e, "Rail", SceneObject.Untagged, new Vector3(x, 1f, 15f), new Vector3(0.5f, 2f, 60f));
                    rail.Layer = e.Physics.Layers.NumberOf("Rail");
                }
                Character = Bodies.Spawn(e, "Character", Vector3.Zero, "Character");
                Buffer = Bodies.Spawn(e, "Buffer", new Vector3(0f, 0f, 1.6f), "Buffer");
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 2; j++)
                        Bodies.SpawnEnemy(e, $"Enemy {i},{j}", new Vector3(-1.5f + i, 0f, 8f + 1.25f * j), posed: false);
                Bodies.Spawn(e, "FinishLine", new Vector3(0f, 0f, 30f), "Finish");
            });
            W.Host.Start("Track");
            W.Host.Step(30);
            W.Press(Key.R);
            // A second of cruising brings the character onto the buffer and into its pushing pose.
            W.Input.Idle(60);
            W.Play();
            Assert.True(Character.GetComponent<PuppetSetter>()!.Pushing);
        }

        public Vector3 Me => Character.Transform.Position;

        public Vector3 Block => Buffer.Transform.Position;

        public GameState State => GameManager.instance!.gameState;

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData("keys", 1)]
    [InlineData("keys", -1)]
    [InlineData("drag", 1)]
    [InlineData("drag", -1)]
    public void ASecondOfSteeringSideways_CarriesTheBufferAlong(string how, int side)
    {
        using var t = new Track();
        float startX = t.Me.X;
        if (how == "keys") t.W.Input.Axes(60, side, 0f);
        else t.W.Input.Drag(60, Finger, new Vector2(8f * side, 0f));
        t.W.Input.Idle(30);
        t.W.Play();

        Assert.True((t.Me.X - startX) * side > 1f, $"the character only reached x = {t.Me.X}");
        Assert.True(MathF.Abs(t.Block.X - t.Me.X) < 0.15f, $"the character is at x = {t.Me.X}, the buffer at x = {t.Block.X}");
        Assert.True(t.Character.GetComponent<PuppetSetter>()!.Pushing);
    }

    [Fact]
    public void AZigzagOfAUnitEachWay_KeepsTheBufferAheadAllTheWayToTheFinish()
    {
        using var t = new Track();
        // Right a unit, then from side to side, a unit each way of the middle.
        t.W.Input.Drag(40, Finger, new Vector2(10f, 0f));
        for (int i = 0; i < 6; i++)
        {
            t.W.Input.Drag(80, Finger, new Vector2(-10f, 0f));
            t.W.Input.Drag(80, Finger, new Vector2(10f, 0f));
        }
        float least = 0f, most = 0f;
        for (int frame = 0; frame < 1800 && t.State == GameState.INGAME; frame++)
        {
            t.W.Host.Step();
            least = MathF.Min(least, t.Me.X);
            most = MathF.Max(most, t.Me.X);
            var gap = t.Block - t.Me;
            // The buffer lags a little at each turn, but the character stays well inside its three units of width.
            Assert.True(MathF.Abs(gap.X) < 0.5f && gap.Z > 1f, $"at {t.W.Engine.Time.Time:F2} s the buffer is {gap} from the character");
        }

        Assert.Equal(GameState.WIN, t.State);
        Assert.True(least < -0.8f && most > 0.8f, $"the zigzag only spanned x = {least} … {most}");
    }
}
