/*
 * Steps the effects scene headless and looks at every animator and particle system after each
 * frame, gathering the states each rig was seen in and the highest particle count under each name.
 * The assertions come only after the loop, since clips and bursts happen at different moments and
 * no single frame shows them all.
 */
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;

namespace Bulwark.Desktop.Tests;

/// <summary>The effects show played headless for a few rounds: every rig goes through its clips and every effect plays.</summary>
public sealed class EffectsShowcaseTests
{
    [Fact]
    public void TheShow_RunsPushesStaggersFallsAndGetsUp_AndPlaysEveryEffect()
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions());
        using var host = new HeadlessHost(engine).Start(EffectsShowcase.SceneName);
        var visited = new Dictionary<string, HashSet<string>>();
        var particlesOf = new Dictionary<string, int>();
        int mostConfetti = 0;
        // 540 steps. A state entered and left within one step would go unseen, as sampling happens
        // only between steps.
        for (int frame = 0; frame < 9 * 60; frame++)
        {
            host.Step();
            foreach (var animator in engine.Objects.FindObjectsOfType<Animator>())
            {
                // Sets are kept by name, so animators with the same name would share one.
                if (!visited.TryGetValue(animator.Name, out var states)) visited[animator.Name] = states = [];
                states.Add(animator.CurrentState);
            }
            int confetti = 0;
            foreach (var effect in engine.Objects.FindObjectsOfType<ParticleSystem>())
            {
                // Keeps the peak and not the latest count, because a burst has died down again by
                // the end of the loop.
                particlesOf[effect.Name] = Math.Max(particlesOf.GetValueOrDefault(effect.Name), effect.ParticleCount);
                // Matches by prefix, so a system whose name merely begins with the template's
                // counts too, while the peaks above go by the exact name.
                if (effect.Name.StartsWith(EffectsShowcase.ConfettiTemplate, StringComparison.Ordinal)) confetti++;
            }
            mostConfetti = Math.Max(mostConfetti, confetti);
        }

        Assert.Contains("Run", visited["Runner"]);
        // Equal allows no state but this one; the Superset checks below demand the listed states
        // and tolerate others.
        Assert.Equal(["Push"], visited["Pusher"]);
        foreach (var pushed in new[] { "Pushed Enemy 1", "Pushed Enemy 2" })
            Assert.Superset(new HashSet<string> { "Idle", "Stagger", "Stunned", "Recover", "Run" }, visited[pushed]);
        Assert.Equal(["Idle"], visited["Idle Enemy"]);
        Assert.Equal(["Run"], visited["Running Enemy"]);
        Assert.Superset(new HashSet<string> { "Idle", "Fall", "Recover" }, visited["Falling Enemy"]);

        Assert.True(particlesOf.GetValueOrDefault(EffectsShowcase.SplashTemplate) > 20, "no splash rose from the water");
        Assert.True(particlesOf.GetValueOrDefault(EffectsShowcase.PuffTemplate) > 10, "no puff came with the fall");
        Assert.True(particlesOf.GetValueOrDefault(EffectsShowcase.ConfettiTemplate) > 100, "no confetti burst");
        // Each burst removes itself once its last piece has landed, so bursts never pile up.
        Assert.InRange(mostConfetti, 1, 2);
    }
}
