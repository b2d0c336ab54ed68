/*
 * Plays a level holding one constant-speed mover and checks when it moves, how far, and what
 * remains after it is stopped or destroyed. `Level` builds the world with a chosen physics step
 * and sets the mover's fields while the scene is being built, before it starts. Each test then
 * presses R to start the run, or leaves it unpressed, and compares positions.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Movement;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.Movement;

[Collection(GameCollection.Name)]
public class ConstantMovementTests
{
    static GameWorld Level(out ConstantMovement mover, Action<ConstantMovement>? setup = null, float step = 0.02f)
    {
        var w = Bodies.World();
        w.Engine.Time.FixedDeltaTime = step;
        ConstantMovement? m = null;
        w.Scene("Level", e =>
        {
            Bodies.Level(e);
            m = GameWorld.Add(e, "Mover", setup);
        });
        w.Start();
        mover = m!;
        return w;
    }

    [Fact]
    public void TheMover_WaitsForTheStart_MovesForward_AndStaysWhereItIsOnceStopped()
    {
        using var w = Level(out var mover, m => m.constantSpeed = 3f);
        Assert.Same(mover, ConstantMovement.instance);
        w.Steps(10);
        Assert.Equal(Vector3.Zero, mover.Position);

        w.Press(Key.R);
        w.Steps(50);
        // Fifty steps of 0.02 s at speed 3 cover 3 units; the bound of 2.9 leaves room for one
        // step of 0.06 around the start.
        Assert.True(mover.Position.Z > 2.9f);
        Assert.Equal(0f, mover.Position.X);

        mover.Stop();
        var stopped = mover.Position;
        w.Steps(20);
        Assert.Equal(stopped, mover.Position);

        w.Engine.Objects.Destroy(mover.SceneObject);
        w.Steps();
        Assert.False(StaticEvents.Subscribed(typeof(GameManager), nameof(GameManager.OnStart), mover));
    }

    [Fact]
    public void AMoverStoredMoving_MovesBeforeTheStart_AndANegativeSpeedGoesBackwards()
    {
        using var w = Level(out var mover, m =>
        {
            m.isMoving = true;
            m.constantSpeed = -2f;
        });
        w.Steps(10);
        Assert.Equal(-2f * 0.02f * 10, mover.Position.Z, 4);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(0.005f)]
    public void OneSecondOfGameTime_CoversTheSpeed_WhateverThePhysicsStep(float step)
    {
        using var w = Level(out var mover, m => m.constantSpeed = 2.5f, step);
        w.Press(Key.R);
        // Read after the press, whose own frames may already move the mover, so that only the
        // following second is measured.
        var start = mover.Position.Z;
        w.Host.RunFor(1f);
        Assert.Equal(2.5f, mover.Position.Z - start, 2);
    }
}
