using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Crowd;

/// <summary>
/// The shipped lurker, the enemy of side crowds: it stands like any enemy until the character passes within its range,
/// then comes for it; an ordinary enemy at the same spot stays where it is.
/// </summary>
[Collection(GameCollection.Name)]
public class SideCrowdTests
{
    [Fact]
    public void ALurker_ComesForTheCharacterPassingWithinItsRange_AndOnlyThen()
    {
        SceneObject? character = null;
        EnemyBehaviour? near = null, far = null, wall = null;
        using var w = Bodies.ContentWorld();
        w.Scene("Side", e =>
        {
            Bodies.Level(e);
            Bodies.Ground(e);
            character = Bodies.Spawn(e, "Character", Vector3.Zero, "Character");
            near = Bodies.SpawnEnemy(e, "Near", new Vector3(1.8f, 0f, 6f), posed: false, template: "Lurker");
            far = Bodies.SpawnEnemy(e, "Far", new Vector3(-3.5f, 0f, 6f), posed: false, template: "Lurker");
            wall = Bodies.SpawnEnemy(e, "Wall", new Vector3(-1.8f, 0f, 6f), posed: false);
        });
        w.Host.Start("Side");
        w.Steps(10);
        var rest = (Near: near!.Transform.Position, Far: far!.Transform.Position, Wall: wall!.Transform.Position);
        float range = near.range;
        Assert.True(near.chaser && far.chaser && !wall.chaser);
        w.Press(Key.R);

        // Cruising up the middle: the near lurker notices the character once its body (0.4 thick) is within range.
        w.Host.RunUntil(() => near.Following, 200);
        Assert.InRange(Vector3.Distance(near.Transform.Position, character!.Transform.Position), range, range + 0.4f);
        Assert.Equal(rest.Near, near.Transform.Position);
        Assert.Same(character.Transform, near.TargetPlayer);
        w.Steps(30);
        var toCharacter = Vector3.Normalize(character.Transform.Position - rest.Near);
        Assert.True(Vector3.Dot(near.Transform.Position - rest.Near, toCharacter) > 0.4f, $"the lurker only got to {near.Transform.Position}");

        // The one farther out never sees it, and an ordinary enemy as near stands like a wall.
        w.Steps(150);
        Assert.False(far.Following);
        Assert.Equal(rest.Far, far.Transform.Position);
        Assert.Equal(rest.Wall, wall.Transform.Position);
    }
}
