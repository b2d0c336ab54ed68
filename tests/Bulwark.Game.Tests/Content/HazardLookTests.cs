using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Content;

/// <summary>
/// What the player must tell apart at a glance, also without telling red from green: the obstacle that kills the
/// character from the one that only kills enemies, and a chaser from an ordinary enemy.
/// </summary>
[Collection(GameCollection.Name)]
public class HazardLookTests
{
    static List<Material> Looks(SceneObject template, out int renderers)
    {
        var all = new List<Renderer>();
        Collect(template, all);
        renderers = all.Count;
        return all.Select(r => r.SharedMaterial!).ToList();
    }

    static void Collect(SceneObject o, List<Renderer> into)
    {
        into.AddRange(o.Components.OfType<Renderer>());
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>A saturated colour whose hue lies within 30° of red (pinks and oranges included).</summary>
    static bool Reddish(Color c)
    {
        float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max - min < 0.3f * max || max != c.R) return false;
        double hue = 60 * (c.G - c.B) / (max - min);
        return hue is > -30 and < 30;
    }

    static IEnumerable<Color> Colors(IEnumerable<Material> looks) => looks.SelectMany(m => m.StripeColor is { } s ? new[] { m.Color, s } : [m.Color]);

    [Fact]
    public void TheDeadlyObstacle_IsDarkStripedAndSpiked_TheHarmlessOneLightPlainAndNeverRed()
    {
        using var w = Bodies.ContentWorld();
        var deadly = Looks(w.Engine.Templates.Get("Obstacle"), out int deadlyParts);
        var harmless = Looks(w.Engine.Templates.Get("AllyObstacle"), out _);

        // Pattern: hazard stripes on the deadly one only; shape: its spikes are parts the harmless one has none of.
        Assert.Contains(deadly, m => m.StripeColor != null);
        Assert.DoesNotContain(harmless, m => m.StripeColor != null);
        Assert.True(deadlyParts >= 4, $"the deadly obstacle has {deadlyParts} parts");
        Assert.DoesNotContain(Colors(harmless), Reddish);
        // Brightness, which survives colour blindness: the harmless body is far lighter than the deadly one.
        Assert.True(harmless.Min(m => Luminance(m.Color)) > 3 * deadly.Min(m => Luminance(m.Color)));
    }

    [Fact]
    public void AChaser_IsNotRed_IsDarkerThanAnEnemy_AndWearsHorns()
    {
        using var w = Bodies.ContentWorld();
        var enemy = Looks(w.Engine.Templates.Get("Enemy"), out int enemyParts);
        var chaser = Looks(w.Engine.Templates.Get("ChaserEnemy"), out int chaserParts);
        var enemyBody = w.Engine.Templates.Get("Enemy").GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color;
        var chaserBody = w.Engine.Templates.Get("ChaserEnemy").GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color;

        Assert.True(Reddish(enemyBody));
        Assert.False(Reddish(chaserBody));
        Assert.True(Luminance(chaserBody) < Luminance(enemyBody) / 3, $"{chaserBody} against {enemyBody}");
        Assert.Equal(enemyParts + 2, chaserParts);
        Assert.Equal(enemy.Count + 2, chaser.Count);
    }
}
