/*
 * Runs ZoningManager, SimpleZoningManager and ZonableObject in small scenes to check which palette
 * or ground material a level number leads to. Booted overrides the stored level, starts at a boot
 * scene with a LevelManager and lets that load the scene under test; Alone opens the scene with no
 * LevelManager. Build callbacks run while the scene loads and fill captured locals, so these are
 * read only after the helper returns. The active manager is reached through a static, so a test
 * with several worlds disposes one before it makes the next.
 */
using Bulwark.Game.Flow;
using Bulwark.Game.Services;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class ZoningTests
{
    /// <summary>Palettes told apart by their ground material's name, each with one colour and one gradient.</summary>
    static List<Palette> Palettes(int count)
        => [.. Enumerable.Range(0, count).Select(i => new Palette
        {
            materials = [new Material(new Color(i / 10f, 0.5f, 0.5f), name: $"Ground{i}"), new Material(Color.White, name: $"Side{i}")],
            colors = [new Color(0.1f * i, 0.2f, 0.3f)],
            gradients = [new Gradient { keys = [new GradientKey { time = 0f, color = Color.Black }] }],
        })];

    /// <summary>
    /// A game as the player has it, booted at <paramref name="level"/>: the boot scene's level manager loads a level
    /// scene (either of its two) that <paramref name="build"/> fills.
    /// </summary>
    static GameWorld Booted(int level, Action<Engine> build)
    {
        var w = new GameWorld();
        w.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "LevelManager", lm =>
        {
            lm.introLevelCount = 1;
            lm.loopingLevelCount = 1;
        }));
        // Both level scenes get the same build, so a test doesn't depend on which of them its
        // level number leads to.
        w.Scene("Intro", build);
        w.Scene("Loop", build);
        // The level has to be in the preferences before Start, since the boot scene's LevelManager
        // goes by it to choose the scene.
        w.Engine.Preferences.Override(LevelManager.LevelKey, level);
        w.Start();
        // One step more than Alone takes, because the boot scene comes before the level scene.
        w.Host.Step(2);
        return w;
    }

    /// <summary>A level scene opened directly, without the boot scene's level manager.</summary>
    static GameWorld Alone(Action<Engine> build)
    {
        var w = new GameWorld();
        w.Scene("Level", build);
        w.Start();
        w.Host.Step();
        return w;
    }

    static ZoningManager Manager(Engine e, List<Palette> palettes, int levelsPerPalette, string name = "Zoning")
        => GameWorld.Add<ZoningManager>(e, name, z =>
        {
            z.palettes = palettes;
            z.levelsPerPalette = levelsPerPalette;
        });

    static MeshRenderer Ground(Engine e, string name, Material own, bool zonable = true, bool tagged = false)
    {
        var ground = e.Objects.Create(name);
        if (tagged) ground.Tag = SimpleZoningManager.GroundTag;
        var renderer = ground.AddComponent<MeshRenderer>();
        // The object's own material goes on before ZonableObject is added, so it can't overwrite
        // one that the component applies.
        renderer.SharedMaterial = own;
        if (zonable) ground.AddComponent<ZonableObject>();
        return renderer;
    }

    /// <summary>
    /// The zone is level / 3 in whole numbers and the palette index is zone % 4. Counted from level
    /// 1, zone 0 has only levels 1 and 2. Level 11 gives 3 % 4 = 3, and level 12 gives 4 % 4 = 0,
    /// the first palette again.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(11, 3)]
    [InlineData(12, 0)]
    [InlineData(14, 0)]
    public void ThreeLevelsAZone_FourPalettes_TheFirstZoneIsOneLevelShort_AndTheZonesCycle(int level, int palette)
    {
        var palettes = Palettes(4);
        ZoningManager? zoning = null;
        using var w = Booted(level, e => zoning = Manager(e, palettes, 3));

        Assert.Equal(level, LevelManager.Instance!.currentLevel);
        Assert.True(zoning!.isReady);
        Assert.Same(palettes[palette], zoning.activePalette);
    }

    /// <summary>
    /// Any zone modulo 1 is 0: level 7 at two levels a palette is zone 3, and 3 % 1 = 0. The last
    /// row adds a levelsPerPalette of 0, which must not end in a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(7, 2)]
    [InlineData(40, 0)]
    public void OnePalette_ServesEveryLevel(int level, int levelsPerPalette)
    {
        var palettes = Palettes(1);
        ZoningManager? zoning = null;
        using var w = Booted(level, e => zoning = Manager(e, palettes, levelsPerPalette));

        Assert.Same(palettes[0], zoning!.activePalette);
    }

    /// <summary>
    /// A levelsPerPalette of 0 is raised to 1 in the field itself, so the zone equals the level: 3
    /// % 4 = 3, 4 % 4 = 0 and 6 % 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(6, 2)]
    public void NoLevelsPerPalette_IsOneLevelAZone_AndTheFieldReadsOne(int level, int palette)
    {
        var palettes = Palettes(4);
        ZoningManager? zoning = null;
        using var w = Booted(level, e => zoning = Manager(e, palettes, 0));

        Assert.Equal(1, zoning!.levelsPerPalette);
        Assert.Same(palettes[palette], zoning.activePalette);
    }

    [Fact]
    public void ALevelWithoutTheLevelManager_UsesTheFirstPalette_AndTheSimpleManagerLeavesTheGround()
    {
        var palettes = Palettes(3);
        var sceneGround = new Material(Color.Green, name: "SceneGround");
        ZoningManager? zoning = null;
        MeshRenderer? simple = null;
        using var w = Alone(e =>
        {
            zoning = Manager(e, palettes, 3);
            // Three materials are given, so the ground isn't kept merely because there is nothing
            // to swap to; the reason is the missing level number.
            GameWorld.Add<SimpleZoningManager>(e, "SimpleZoning", s => s.materials = [new Material(), new Material(), new Material()]);
            simple = Ground(e, "Plain", sceneGround, zonable: false, tagged: true);
        });

        Assert.Same(palettes[0], zoning!.activePalette);
        Assert.Same(sceneGround, simple!.SharedMaterial);
    }

    [Fact]
    public void WithoutPalettes_TheErrorIsLoggedOnce_TheManagerStaysNotReady_AndObjectsKeepTheirMaterialAndRetry()
    {
        // The preset shows that readiness, not the presence of an active palette, decides whether
        // an object is dressed: the manager keeps this palette, yet the track keeps its own
        // material.
        var preset = Palettes(1)[0];
        var own = new Material(Color.Green, name: "Own");
        ZoningManager? zoning = null;
        MeshRenderer? renderer = null;
        using var w = Alone(e =>
        {
            zoning = GameWorld.Add<ZoningManager>(e, "Zoning", z => z.activePalette = preset);
            renderer = Ground(e, "Track", own);
        });
        // Half a second spans several of the object's 0.1 s retries, none of which may log the
        // error again.
        w.Host.RunFor(0.5f);

        Assert.Single(w.Engine.Log.Lines, l => l.Text.Contains("NO PALETTES IN ZONING MANAGER"));
        Assert.False(zoning!.isReady);
        Assert.Same(preset, zoning.activePalette);
        Assert.Same(own, renderer!.SharedMaterial);
        Assert.True(renderer.GetComponent<ZonableObject>()!.IsInvoking(nameof(ZonableObject.ApplyMaterial)));

        // Should the manager become ready after all, the next attempt (within 0.1 s) dresses the object.
        var late = Palettes(2)[1];
        zoning.activePalette = late;
        zoning.isReady = true;
        w.Host.RunFor(0.12f);
        Assert.Same(late.materials[0], renderer.SharedMaterial);
        // The repeating call has to end once the material is applied, or the object would go on
        // being dressed every 0.1 s.
        Assert.False(renderer.GetComponent<ZonableObject>()!.IsInvoking(nameof(ZonableObject.ApplyMaterial)));
    }

    [Fact]
    public void TwoManagersInOneScene_TheFirstStaysTheInstance_AndEveryLookupUsesItsPalette()
    {
        // The two lists hold equal values in separate objects, so the reference checks tell which
        // manager answered. Level 4 at three levels a palette is zone 1, hence index 1 in both.
        var first = Palettes(4);
        var second = Palettes(4);
        ZoningManager? a = null, b = null;
        MeshRenderer? renderer = null;
        using var w = Booted(4, e =>
        {
            a = Manager(e, first, 3, "First");
            b = Manager(e, second, 3, "Second");
            renderer = Ground(e, "Track", new Material());
        });

        Assert.Same(a, ZoningManager.instance);
        // The second chose its own palette all the same, but nobody asks it.
        Assert.Same(second[1], b!.activePalette);
        // The call is made on the second manager, but GetMaterial answers from the static
        // instance, which is the first.
        Assert.Same(first[1].materials[0], b.GetMaterial(Materials.GROUND));
        Assert.Same(first[1].materials[0], renderer!.SharedMaterial);
        Assert.Equal(first[1].colors[0], Essentials.GetColor(0));
    }

    [Fact]
    public void TheAccessors_ReturnTheStoredObjectsThemselves_ThroughTheManagerAndThroughEssentials()
    {
        var palettes = Palettes(2);
        ZoningManager? zoning = null;
        using var w = Booted(1, e => zoning = Manager(e, palettes, 1));

        // Level 1 at one level a palette is zone 1, and 1 % 2 picks the second palette, so a fall
        // back to the first would show.
        var active = palettes[1];
        Assert.Same(active.materials[1], zoning!.GetMaterial(Materials.SIDES));
        Assert.Same(active.materials[0], Essentials.GetMaterial(Materials.GROUND));
        Assert.Equal(active.colors[0], Essentials.GetColor(0));
        Assert.Same(active.gradients[0], zoning.GetGradient(0));
        Assert.Same(active.gradients[0], Essentials.GetGradient(0));
        // The palette has a single colour, so only index 0 is valid and HORIZON falls outside the
        // list.
        Assert.Throws<ArgumentOutOfRangeException>(() => Essentials.GetColor(Colors.HORIZON));
    }

    [Fact]
    public void TheAccessors_FailWithoutALiveManager_OrWithoutAnActivePalette()
    {
        // The first world has no manager at all; the second has one without palettes and so
        // without an active palette. Both cases must give InvalidOperationException rather than a
        // null reference error.
        using (var w = Alone(e => { }))
            Assert.Throws<InvalidOperationException>(() => Essentials.GetMaterial(Materials.GROUND));
        using (var w = Alone(e => GameWorld.Add<ZoningManager>(e, "Zoning")))
            Assert.Throws<InvalidOperationException>(() => Essentials.GetGradient(0));
    }

    [Fact]
    public void AZonableObject_TakesThePaletteMaterialOfItsSlot_AndKeepsItsOwnWithoutAManager()
    {
        var palettes = Palettes(1);
        var own = new Material(Color.Green, name: "Own");
        MeshRenderer? side = null, lone = null;
        using (var w = Alone(e =>
        {
            Manager(e, palettes, 3);
            side = Ground(e, "Side", own);
            // Ground adds the component with its default slot, which leads to the ground material.
            // Changing the slot while the scene is still being built is early enough for the side
            // material to be the one applied.
            side.GetComponent<ZonableObject>()!.material = Materials.SIDES;
        }))
            Assert.Same(palettes[0].materials[1], side!.SharedMaterial);
        using (var w = Alone(e => lone = Ground(e, "Lone", own)))
            Assert.Same(own, lone!.SharedMaterial);
    }

    [Fact]
    public void AZonableObjectWithoutAMeshRenderer_FailsWhenItAppliesTheMaterial()
    {
        ZonableObject? bare = null;
        using var w = Alone(e =>
        {
            // A manager with a palette is present, so the missing renderer is what stops the call.
            // The message has to name the object, so that it can be found in a scene.
            Manager(e, Palettes(1), 3);
            bare = e.Objects.Create("Bare").AddComponent<ZonableObject>();
        });

        var error = Assert.Throws<InvalidOperationException>(bare!.ApplyMaterial);
        Assert.Contains("Bare", error.Message);
    }

    /// <summary>
    /// A material of -1 stands for the scene's own ground. The zone is level / 3, and zones 1 and 2
    /// take the material of the same index. Zone 0 keeps the scene's ground, and so does zone 3
    /// (levels 9 to 11) with three materials, so materials[0] never appears.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, -1)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 2)]
    [InlineData(9, -1)]
    [InlineData(11, -1)]
    public void TheSimpleManager_SwapsTheGroundOfZonesPastTheFirst_WithTheDefaultThreeLevelsAZone(int level, int material)
    {
        var materials = new[] { new Material(Color.White, name: "Zone0"), new Material(Color.White, name: "Zone1"), new Material(Color.White, name: "Zone2") };
        var sceneGround = new Material(Color.Green, name: "SceneGround");
        MeshRenderer? ground = null, untagged = null;
        using var w = Booted(level, e =>
        {
            GameWorld.Add<SimpleZoningManager>(e, "SimpleZoning", s => s.materials = materials);
            ground = Ground(e, "Track", sceneGround, zonable: false, tagged: true);
            untagged = Ground(e, "Prop", sceneGround, zonable: false);
            // A ground object without a renderer is passed over.
            e.Objects.Create("Collider").Tag = SimpleZoningManager.GroundTag;
        });

        Assert.Same(material < 0 ? sceneGround : materials[material], ground!.SharedMaterial);
        Assert.Same(sceneGround, untagged!.SharedMaterial);
    }

    /// <summary>
    /// Each row stops the swap in another way at level 4. With one material there is no entry past
    /// index 0; with seven, 4 / 100 keeps the level in zone 0; with three, zone 4 / 3 = 1 would
    /// swap, but isZoning is off.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 7)]
    [InlineData(false, 3)]
    public void TheSimpleManager_WithOneMaterialOrSwitchedOff_ChangesNothing(bool zoning, int materialCount)
    {
        var sceneGround = new Material(Color.Green, name: "SceneGround");
        MeshRenderer? ground = null;
        using var w = Booted(4, e =>
        {
            GameWorld.Add<SimpleZoningManager>(e, "SimpleZoning", s =>
            {
                s.isZoning = zoning;
                s.levelsPerMaterial = 3;
                s.materials = [.. Enumerable.Range(0, materialCount).Select(_ => new Material())];
                if (materialCount == 7) s.levelsPerMaterial = 100;
            });
            ground = Ground(e, "Track", sceneGround, zonable: false, tagged: true);
        });

        Assert.Same(sceneGround, ground!.SharedMaterial);
    }

    [Fact]
    public void ALevelNumberBelowTheFirstZone_IsRefusedByTheManager_AndLeavesTheSimpleManagersGround()
    {
        var palettes = Palettes(4);
        var sceneGround = new Material(Color.Green, name: "SceneGround");
        MeshRenderer? ground = null;
        // −1 / 3 truncates to zone 0; −3 / 3 is zone −1, a negative index.
        using (var w = Booted(-1, e => Manager(e, palettes, 3)))
            Assert.Same(palettes[0], ZoningManager.instance!.activePalette);
        using (var w = Booted(-3, e => Manager(e, palettes, 3)))
        {
            // The engine records the exception from the manager's hook instead of passing it on to
            // the test. It comes before isReady is set, although the instance is already published
            // by then.
            var failure = Assert.Single(w.Engine.HookFailures, f => f.Component is ZoningManager);
            Assert.IsType<ArgumentOutOfRangeException>(failure.Error);
            Assert.False(ZoningManager.instance!.isReady);
        }
        // The same level does no harm to the simple manager: zone -1 isn't past the first, so no
        // material is looked up for the ground.
        using (var w = Booted(-3, e =>
        {
            GameWorld.Add<SimpleZoningManager>(e, "SimpleZoning", s => s.materials = [new Material(), new Material()]);
            ground = Ground(e, "Track", sceneGround, zonable: false, tagged: true);
        }))
            Assert.Same(sceneGround, ground!.SharedMaterial);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(2f, 1f)]
    public void AGradient_BlendsBetweenItsStops_AndHoldsPastTheEnds(float t, float red)
    {
        // The stops are listed out of time order, and the blend must still run from black at 0 to
        // red at 0.5. So t = 0.25 is halfway and gives 0.5, while t = 0.75 is past the last stop
        // and holds 1.
        var gradient = new Gradient { keys = [new GradientKey { time = 0.5f, color = new Color(1f, 0f, 0f) }, new GradientKey { time = 0f, color = Color.Black }] };

        Assert.Equal(red, gradient.Evaluate(t).R, 4);
        // With no stops there is nothing to blend, and the result is white.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
