using System.Numerics;
using System.Reflection;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Regression;

/// <summary>
/// Disposing an engine left its scene standing, so the components of a finished run kept their handlers on the game's
/// static events and its singletons still read as live: the next run on the thread was heard by both.
/// </summary>
[Collection(GameCollection.Name)]
public class DisposedRunTests
{
    /// <summary>The game's static fields that hold events or components, read on this thread.</summary>
    static IEnumerable<(string Name, object? Value, bool IsEvent)> GameStatics()
    {
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool isEvent = typeof(Delegate).IsAssignableFrom(field.FieldType);
                if (isEvent || typeof(Component).IsAssignableFrom(field.FieldType))
                    yield return ($"{type.Name}.{field.Name}", field.GetValue(null), isEvent);
            }
        }
    }

    /// <summary>The static events with a component among their handlers.</summary>
    static List<string> Heard() => GameStatics()
        .Where(s => s.IsEvent && s.Value is Delegate d && d.GetInvocationList().Any(h => h.Target is Component))
        .Select(s => s.Name).ToList();

    /// <summary>The static references to a component that still reads as live.</summary>
    static List<string> Live() => GameStatics().Where(s => !s.IsEvent && s.Value is Component { IsAlive: true }).Select(s => s.Name).ToList();

    [Fact]
    public void AfterAPlayedLevelsEngineIsDisposed_NoComponentHearsTheStaticEvents_AndNoSingletonReadsAsLive()
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(0);
        w.Host.RunUntil(() => GameManager.instance?.gameState == GameState.READY, 600);
        // A tap starts the level; then the player steers for a second.
        w.Input.Drag(4, new Vector2(270, 300), Vector2.Zero).Idle(1).Drag(60, new Vector2(270, 300), new Vector2(2, 0));
        w.Play();
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        Assert.Contains("InputHandler.OnMove", Heard());
        Assert.Contains("GameManager.instance", Live());

        w.Engine.Dispose();

        Assert.Empty(Heard());
        Assert.Empty(Live());
    }
}
