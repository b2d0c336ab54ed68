using System.Globalization;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Frames;

/// <summary>
/// What the engine's frame costs around the game's own code: 2,000 objects with one ticking component each, against a
/// plain loop that calls the same 2,000 tick methods from an array, measured side by side.
/// </summary>
internal static class FrameLoopBench
{
    public sealed class Spinner : Component
    {
        public float angle;
        public float speed = 1f;

        protected override void Tick() => angle += speed * Engine.Time.DeltaTime;

        /// <summary>The same tick, called from outside the engine by the plain loop.</summary>
        public void TickDirectly() => Tick();
    }

    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        engine.Scenes.List.Add("Bench", e =>
        {
            for (int i = 0; i < count; i++) e.Objects.Create("spinner " + i).AddComponent<Spinner>().speed = 1f + i % 7;
        });
        engine.LoadFirstScene();
        const float dt = 1f / 60f;
        engine.RunFrame(dt);

        var plain = engine.Objects.FindObjectsOfType<Spinner>().ToArray();
        void PlainLoop()
        {
            for (int i = 0; i < plain.Length; i++) plain[i].TickDirectly();
        }

        // Interleave the two so that both see the same machine state.
        var engineSamples = new List<double>();
        var plainSamples = new List<double>();
        for (int round = 0; round < 20; round++)
        {
            engineSamples.AddRange(Measure.Samples(() => engine.RunFrame(dt), 100, 20));
            plainSamples.AddRange(Measure.Samples(PlainLoop, 100, 20));
        }
        double engineMedian = Measure.Median([.. engineSamples]);
        double plainMedian = Measure.Median([.. plainSamples]);
        double bytes = Measure.BytesPerCall(() => engine.RunFrame(dt), 1000);

        Console.WriteLine($"frames: {count} ticking components, {engineSamples.Count} frames each way");
        Console.WriteLine($"  engine frame   median {engineMedian * 1000:F1} µs");
        Console.WriteLine($"  plain loop     median {plainMedian * 1000:F1} µs");
        Console.WriteLine($"  ratio          {engineMedian / plainMedian:F2}× (goal ≤ 2×)");
        Console.WriteLine($"  allocated      {bytes:F1} bytes per frame over 1,000 frames (goal 0)");
        return 0;
    }
}
