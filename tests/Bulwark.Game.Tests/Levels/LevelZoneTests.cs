using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Tests.Levels;

/// <summary>
/// Every shipped level wears its zone's look: its zoning manager has palettes that fill every slot the level asks for,
/// so the track, its sides, the sea, the sky and the fog all come from the palette, and no dressing fails.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelZoneTests
{
    public static TheoryData<string> Levels() => ShippedLevels.Rows();

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevel_DressesItsTrackSeaAndSkyFromTheZonesPalette(string level)
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(level);
        w.Host.Step(2);

        Assert.Empty(w.Engine.HookFailures);
        var zoning = ZoningManager.instance;
        Assert.NotNull(zoning);
        Assert.True(zoning.isReady);
        // Opened without the boot scene, a level takes the first zone's palette.
        var palette = zoning.palettes[0];
        Assert.Same(palette, zoning.activePalette);
        var dressed = w.Engine.Objects.FindObjectsOfType<ZonableObject>();
        Assert.Contains(dressed, z => z.material == Materials.GROUND);
        Assert.Contains(dressed, z => z.material == Materials.WATER);
        Assert.All(dressed, z => Assert.Same(palette.materials[(int)z.material], z.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.All(w.Engine.Objects.FindAllWithTag("Ground"), g => Assert.NotNull(g.GetComponent<ZonableObject>()));
        var camera = Camera.Main(w.Engine)!;
        Assert.Equal(palette.colors[(int)Colors.SKY], camera.SkyColor);
        Assert.Equal(palette.colors[(int)Colors.HORIZON], camera.ClearColor);
        Assert.Equal(palette.colors[(int)Colors.FOG], w.Engine.Objects.FindObjectOfType<RenderSettings>()!.FogColor);
    }

    [Fact]
    public void TheZonesPalettes_EachLookTheirOwn()
    {
        using var w = new GameWorld();
        ShippedContent.Install(w);
        w.Host.Start(ShippedLevels.Names[0]);
        w.Host.Step();

        var palettes = ZoningManager.instance!.palettes;
        Assert.True(palettes.Count >= 4, $"only {palettes.Count} zone palettes");
        foreach (var slot in new[] { Materials.GROUND, Materials.SIDES, Materials.WATER })
            Assert.Equal(palettes.Count, palettes.Select(p => p.materials[(int)slot].Color).Distinct().Count());
        foreach (var slot in new[] { Colors.SKY, Colors.HORIZON, Colors.FOG })
            Assert.Equal(palettes.Count, palettes.Select(p => p.colors[(int)slot]).Distinct().Count());
    }
}
