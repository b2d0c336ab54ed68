/*
 * Exercises the particle system's life cycle, emission, motion, looks, shapes, seeding and
 * settings checks. Most tests configure a system on an inactive object, activate it, step the host
 * and read the particle counts, positions, sizes or colours. Lifetimes are mostly ranges with
 * equal ends, so the expected counts at a given time are exact. Where a stop action is involved,
 * it follows the end of play, which comes only when emission is over and no particle is left.
 */
using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tests.Animation;

namespace Bulwark.Platform.Tests.Particles;

/// <summary>Counts the particle-system-stopped notices its object gets.</summary>
public sealed class StoppedCounter : Component
{
    public int stopped;

    protected internal override void OnParticleSystemStopped() => stopped++;
}

public class ParticleSystemTests
{
    /// <summary>
    /// The burst at time 0 comes with the first step, and with a fixed lifetime its particles all
    /// vanish together. Emission ends after 0.2 s, so a longer lifetime keeps the system playing
    /// beyond its duration.
    /// </summary>
    static ParticleSettings OneShot(int burst = 10, float lifetime = 0.5f) => new()
    {
        duration = 0.2f,
        startLifetime = new FloatRange(lifetime, lifetime),
        bursts = [new Burst { time = 0f, count = burst }],
    };

    /// <summary>
    /// Pass active as false to change something else, such as the seed, before the system starts;
    /// the caller must then activate the object itself.
    /// </summary>
    static ParticleSystem Add(Engine e, ParticleSettings settings, ParticleStopAction stop = ParticleStopAction.None, string name = "Effect", bool active = true)
    {
        // Set up while inactive, as a scene file or template would, so that activation plays the finished setup.
        var obj = e.Objects.Create(name);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.settings = settings;
        ps.stopAction = stop;
        obj.SetActive(active);
        return ps;
    }

    [Fact]
    public void OneShotWithNotify_CallsTheStoppedHookOnce_AndARewoundOnePlaysAgain()
    {
        using var w = new TestWorld();
        var obj = w.Engine.Objects.Create("Splash");
        obj.SetActive(false);
        var counter = obj.AddComponent<StoppedCounter>();
        var ps = obj.AddComponent<ParticleSystem>();
        ps.settings = OneShot();
        ps.stopAction = ParticleStopAction.Callback;
        obj.SetActive(true);

        w.Host.Step();
        Assert.Equal(10, ps.ParticleCount);
        w.Host.RunUntil(() => !ps.IsPlaying, 60);
        Assert.Equal(1, counter.stopped);
        Assert.Equal(0, ps.ParticleCount);
        // Two idle seconds show that the notice comes once per play and not in every frame spent
        // stopped.
        w.Host.RunFor(2f);
        Assert.Equal(1, counter.stopped);

        // Setting the time back is enough to restart a finished system, with no call to play it.
        // The burst at time 0 is due again, and so is one more notice at the end.
        ps.Time = 0f;
        Assert.True(ps.IsPlaying);
        w.Host.Step();
        Assert.Equal(10, ps.ParticleCount);
        w.Host.RunUntil(() => !ps.IsPlaying, 60);
        Assert.Equal(2, counter.stopped);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void StopAction_AppliesOnceTheLastParticleIsGone(ParticleStopAction action)
    {
        using var w = new TestWorld();
        var ps = Add(w.Engine, OneShot(lifetime: 0.5f), action);
        var obj = ps.SceneObject;
        // At 0.45 s the 0.2 s duration is long over, but the particles live 0.5 s, so the action
        // must wait. The further 0.1 s goes past that point.
        w.Host.RunFor(0.45f);
        Assert.True(obj.ActiveSelf && obj.IsAlive, "still showing its particles");
        Assert.True(ps.IsPlaying);
        w.Host.RunFor(0.1f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(action != ParticleStopAction.Destroy, obj.IsAlive);
        // Only None leaves the object both alive and active; Disable keeps it alive but inactive,
        // and Destroy ends it.
        Assert.Equal(action == ParticleStopAction.None, obj.ActiveSelf && obj.IsAlive);
    }

    [Fact]
    public void Emission_ByBurstsAndByRate_ReleasesTheirCounts()
    {
        using var w = new TestWorld();
        // The later burst is listed first, so the system must go by the times and not by the list
        // order. Particles live 5 s, longer than the test, so the count equals the total released:
        // 5, then 5 + 7 = 12.
        var bursts = Add(w.Engine, new ParticleSettings
        {
            duration = 1f,
            startLifetime = new FloatRange(5f, 5f),
            bursts = [new Burst { time = 0.5f, count = 7 }, new Burst { time = 0f, count = 5 }],
        });
        var rate = Add(w.Engine, new ParticleSettings { duration = 1f, startLifetime = new FloatRange(5f, 5f), rateOverTime = 30f });
        w.Host.Step();
        Assert.Equal(5, bursts.ParticleCount);
        w.Host.RunFor(0.5f);
        Assert.Equal(12, bursts.ParticleCount);
        w.Host.RunFor(1f);
        Assert.Equal(12, bursts.ParticleCount);
        Assert.False(bursts.IsEmitting);
        // A rate of 30 a second over a duration of 1 s gives 30, with one either way for rounding
        // at frame borders.
        Assert.InRange(rate.ParticleCount, 29, 31);
    }

    [Fact]
    public void LoopingSystem_EmitsEveryCycle_UntilStopped()
    {
        using var w = new TestWorld();
        // A lifetime of 0.1 s is shorter than the 0.2 s cycle, so the count drops to zero between
        // bursts and the loop below can tell cycles apart.
        var settings = OneShot(burst: 4, lifetime: 0.1f);
        settings.looping = true;
        var ps = Add(w.Engine, settings, ParticleStopAction.Disable);
        int cycles = 0;
        bool had = false;
        // 0.9 s: cycles begin at 0, 0.2, 0.4, 0.6 and 0.8 s.
        for (int i = 0; i < 54; i++)
        {
            w.Host.Step();
            // A cycle is counted only when particles appear after a frame without any.
            if (ps.ParticleCount > 0 && !had) cycles++;
            had = ps.ParticleCount > 0;
        }
        Assert.Equal(5, cycles);
        Assert.True(ps.IsPlaying);

        // A plain stop ends emission but lets live particles finish; the stop action then switches
        // the object off.
        ps.Stop();
        w.Host.RunFor(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.SceneObject.ActiveSelf);

        ps.SceneObject.SetActive(true);
        w.Host.Step();
        Assert.Equal(4, ps.ParticleCount);
        // Clearing leaves nothing to wait for, so the stop action applies within this call,
        // without another frame.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RingOfCopies_PlaysOnActivation_AndRewindsAPlayingCopyFromItsNewPlace()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var template = e.Objects.CreateTemplate("Splash");
        var tps = template.AddComponent<ParticleSystem>();
        tps.settings = OneShot(burst: 6, lifetime: 1f);
        // In world space, particles already released stay behind when their object moves, which
        // the reuse below depends on.
        tps.settings.simulationSpace = ParticleSimulationSpace.World;
        tps.stopAction = ParticleStopAction.Disable;
        var a = e.Objects.Instantiate(template);
        var b = e.Objects.Instantiate(template);
        // The copies are switched off before any frame runs, so neither has released its burst.
        a.SetActive(false);
        b.SetActive(false);
        w.Host.Step();
        var pa = a.GetComponent<ParticleSystem>()!;
        var pb = b.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, pa.ParticleCount);

        // The position is set last, after activation and rewinding, so the burst must wait for the
        // next step; released any earlier, it would appear at the old place.
        void Call(SceneObject instance, Vector3 at)
        {
            instance.SetActive(true);
            instance.GetComponent<ParticleSystem>()!.Time = 0f;
            instance.Transform.Position = at;
        }

        Call(a, new Vector3(5f, 0f, 0f));
        w.Host.Step();
        Assert.Equal(6, pa.ParticleCount);
        Assert.Equal(0, pb.ParticleCount);
        w.Host.RunFor(0.5f);
        // Still playing when its turn comes again: moved and rewound, it bursts anew where it now is.
        Call(a, new Vector3(-5f, 0f, 0f));
        w.Host.Step();
        // After 0.5 s of a 1 s lifetime the first six are still alive, so rewinding adds six to
        // them instead of replacing them.
        Assert.Equal(12, pa.ParticleCount);
        // The old burst began 10 units away at x = 5, so those within 1 unit of x = -5 are the new
        // ones.
        int near = 0;
        foreach (var p in pa.Positions)
            if (Vector3.Distance(p, new Vector3(-5f, 0f, 0f)) < 1f) near++;
        Assert.Equal(6, near);
        w.Host.RunUntil(() => !a.ActiveSelf, 120);
    }

    [Fact]
    public void Particles_FallUnderGravity_AndMoveWithTheirSpaceOnlyInLocalSimulation()
    {
        using var w = new TestWorld();
        // With no start speed and no radius, the single particle begins at the object's origin and
        // gravity alone moves it.
        ParticleSettings Dropping(ParticleSimulationSpace space) => new()
        {
            duration = 1f,
            startLifetime = new FloatRange(5f, 5f),
            startSpeed = new FloatRange(0f, 0f),
            gravity = 1f,
            radius = 0f,
            simulationSpace = space,
            bursts = [new Burst { time = 0f, count = 1 }],
        };
        var world = Add(w.Engine, Dropping(ParticleSimulationSpace.World));
        var local = Add(w.Engine, Dropping(ParticleSimulationSpace.Local));
        w.Host.Step(30);
        // Dropped from rest for 0.5 s: ½ g t².
        Assert.Equal(-0.5f * 9.81f * 0.25f, world.Positions[0].Y, 0.06f);
        Assert.Equal(world.Positions[0], local.Positions[0]);

        // Both objects make the same jump: the world particle keeps x = 0, while the local one is
        // carried along to 10.
        world.Transform.Position = new Vector3(10f, 0f, 0f);
        local.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Host.Step();
        Assert.Equal(0f, world.Positions[0].X, 1e-4f);
        Assert.Equal(10f, local.Positions[0].X, 1e-4f);
    }

    [Fact]
    public void Looks_GrowAndFadeOverTheLifetime()
    {
        using var w = new TestWorld();
        var settings = OneShot(burst: 1, lifetime: 1f);
        settings.startSize = new FloatRange(0.5f, 0.5f);
        settings.endSize = 3f;
        settings.fadeOut = 0.5f;
        settings.startColor = new ColorRange { min = Bulwark.Platform.Rendering.Color.Red, max = Bulwark.Platform.Rendering.Color.Red };
        var ps = Add(w.Engine, settings);
        w.Host.RunFor(0.25f);
        // The end size is a factor on the start size, reached evenly over the lifetime: a quarter
        // of the way from 1 to 3 is 1.5, and 0.5 × 1.5 = 0.75.
        Assert.Equal(0.5f * (1f + 2f * 0.25f), ps.Sizes[0], 0.01f);
        Assert.Equal(1f, ps.Colors[0].A, 1e-4f);
        w.Host.RunFor(0.5f);
        // Fading starts at half the lifetime, so at 0.75 s half of the fade is done and alpha is
        // 0.5; at 0.25 s it was still 1.
        Assert.Equal(0.5f, ps.Colors[0].A, 0.05f);
        Assert.Equal(1f, ps.Colors[0].R);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_PlaceAndAimNewParticles(ParticleShape shape)
    {
        using var w = new TestWorld();
        var ps = Add(w.Engine, new ParticleSettings
        {
            duration = 1f,
            maxParticles = 300,
            startLifetime = new FloatRange(5f, 5f),
            startSpeed = new FloatRange(1f, 1f),
            shape = shape,
            radius = 2f,
            angle = 30f,
            boxSize = new Vector3(2f, 4f, 6f),
        });
        ps.playOnAwake = false;
        ps.Transform.Position = new Vector3(0f, 10f, 0f);
        ps.Emit(300);
        // The copy keeps the birth places apart from what Step changes, so the difference between
        // the two arrays gives each particle's direction.
        var born = ps.Positions.ToArray();
        ps.Step(0.1f);
        var moved = ps.Positions.ToArray();
        // minDot keeps the worst alignment with the ideal direction, where 1 is exact; maxY keeps
        // the largest distance along Z in the box case.
        float minDot = 1f, maxY = 0f;
        for (int i = 0; i < born.Length; i++)
        {
            var local = born[i] - new Vector3(0f, 10f, 0f);
            var dir = Vector3.Normalize(moved[i] - born[i]);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(local.Length() <= 2f + 1e-4f);
                    // A sphere sends each particle straight out from its centre, so its direction
                    // must match its own offset.
                    minDot = MathF.Min(minDot, Vector3.Dot(dir, Vector3.Normalize(local)));
                    break;
                case ParticleShape.Cone:
                    // A cone releases from a flat disc of radius 2 at the object's height and aims
                    // around straight up.
                    Assert.Equal(0f, local.Y, 1e-4f);
                    Assert.True(new Vector2(local.X, local.Z).Length() <= 2f + 1e-4f);
                    minDot = MathF.Min(minDot, Vector3.Dot(dir, Vector3.UnitY));
                    break;
                case ParticleShape.Box:
                    // The limits are half the box size of 2 × 4 × 6.
                    Assert.True(MathF.Abs(local.X) <= 1f && MathF.Abs(local.Y) <= 2f && MathF.Abs(local.Z) <= 3f);
                    maxY = MathF.Max(maxY, MathF.Abs(local.Z));
                    minDot = MathF.Min(minDot, Vector3.Dot(dir, Vector3.UnitY));
                    break;
            }
        }
        // Cone directions may lean up to 30°, a dot product of about 0.866; the other shapes must
        // match their direction exactly, apart from rounding.
        float expected = shape == ParticleShape.Cone ? MathF.Cos(30f * MathF.PI / 180f) : 1f;
        Assert.True(minDot >= expected - 1e-3f, $"a particle flew {MathF.Acos(Math.Clamp(minDot, -1f, 1f)) * 180f / MathF.PI:F1}° off its shape's direction");
        if (shape == ParticleShape.Box) Assert.True(maxY > 2.5f, "the box is filled to its sides");
    }

    [Fact]
    public void Simulation_RepeatsForTheSameSeed()
    {
        Vector3[] Run(int seed)
        {
            using var w = new TestWorld();
            var settings = OneShot(burst: 50);
            settings.startSpeed = new FloatRange(1f, 4f);
            settings.randomDirection = 0.5f;
            // The object stays inactive until the seed is set, because activation starts the
            // system. Each run has its own world, so nothing carries over between them.
            var ps = Add(w.Engine, settings, active: false);
            ps.seed = seed;
            ps.SceneObject.SetActive(true);
            w.Host.Step(10);
            return ps.Positions.ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void BadSettings_AreOneErrorNamingTheObjectAndTheField()
    {
        using var w = new TestWorld();
        var settings = OneShot();
        // The minimum of 2 lies above the maximum of 1, which makes the range invalid. Activation
        // inside Add reports it, so the failure is there before any frame runs.
        settings.startLifetime = new FloatRange(2f, 1f);
        var ps = Add(w.Engine, settings, name: "Broken");
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.Contains("'Broken'", failure.Error.Message);
        Assert.Contains("startLifetime", failure.Error.Message);
        w.Host.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData("Confetti", ParticleStopAction.Destroy)]
    [InlineData("WaterSplash", ParticleStopAction.Disable)]
    [InlineData("Puff", ParticleStopAction.Disable)]
    public void ShippedTemplate_PlaysWhenActivated_AndEndsByItself(string template, ParticleStopAction stop)
    {
        using var w = new TestWorld();
        var obj = w.Engine.Objects.Create(template);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        // The template is filled in before activation, so the system starts with the loaded
        // settings.
        ContentFiles.FillComponent(ps, template);
        Assert.Equal(stop, ps.stopAction);
        obj.SetActive(true);
        w.Host.Step(2);
        Assert.True(ps.ParticleCount > 5, $"{template} shows particles at once");
        w.Host.RunUntil(() => !ps.IsPlaying, 60 * 5, $"{template} stopping");
        Assert.Empty(w.Engine.HookFailures);
        w.Host.Step();
        // Either ending passes here: a destroyed object is no longer alive, and a disabled one is
        // no longer active.
        Assert.False(obj.IsAlive && obj.ActiveSelf);
    }
}
