using System.Globalization;
using Bulwark.Game;
using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;

namespace Bulwark.Bench.Levels;

/// <summary>
/// The level-tuning table: every level played headless from the boot scene by scripted players (the one who taps and
/// watches, several seeded steering styles, and the level's stored winning replay), with per level and player the
/// result or the win rate, the mean time to the finish, the enemies and the kills. Seeds make every figure repeat.
/// Usage: <c>levels [--seeds N] [--only NAME,NAME] [--runs] [--limit SECONDS] [--content DIR] [--save-runs DIR]</c>.
/// </summary>
/// <remarks>
/// <c>--runs</c> prints every run with where the character and the buffer ended.
/// <c>--save-runs DIR</c> writes, per level, the steered winning run with the most kills and the steered failing run
/// that lasted longest, as <c>NAME.win.replay</c> and <c>NAME.fail.replay</c>: starting points for the stored replays.
/// </remarks>
internal static class LevelsBench
{
    public static int Run(string[] args)
    {
        int seeds = 8;
        bool each = false;
        float limit = 120f;
        string? contentDir = null, saveDir = null;
        HashSet<string>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--limit": limit = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--content": contentDir = args[++i]; break;
                case "--save-runs": saveDir = args[++i]; break;
                case "--runs": each = true; break;
                case "--only": only = [.. args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)]; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (options: --seeds N --only NAME,NAME --runs --limit SECONDS --content DIR --save-runs DIR)");
                    return 2;
            }
        }
        contentDir ??= Crowd.GameBench.FindContent();
        var content = GameSetup.ReadContent(contentDir);
        var levels = Levels(content);
        if (only != null)
        {
            var unknown = only.Where(n => !levels.Any(l => l.Name == n)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"no level named {string.Join(", ", unknown)} (the levels are: {string.Join(", ", levels.Select(l => l.Name))})");
                return 2;
            }
            levels = levels.Where(l => only.Contains(l.Name)).ToList();
        }
        if (saveDir != null) Directory.CreateDirectory(saveDir);

        var dataRoot = Path.Combine(Path.GetTempPath(), "bulwark-levels-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var runner = new LevelRun(content, dataRoot);
        var replays = Path.Combine(contentDir, "replays");
        var routes = Routes.Load(Path.Combine(AppContext.BaseDirectory, "Levels", "routes.json"));
        string[] columns = [.. ScriptedPlayers.Styles, "random", "pilot", "replay"];
        Console.WriteLine($"levels: every level from the boot scene; idle = one tap and nothing; {seeds} seeds of each steering style; replay = content/replays/NAME.win.replay; cut-off {limit:0} s");
        Console.WriteLine("cells: result (or wins/runs, oN: N runs neither won nor failed by the cut-off), mean seconds to the finish over the wins, mean kills/enemies over all runs");
        Console.WriteLine();
        Console.WriteLine($"{"#",2} {"level",-12} {"kind",-7}" + string.Concat(columns.Select(c => $" | {c,-19}")));
        try
        {
            foreach (var level in levels)
            {
                var cells = new Dictionary<string, List<RunOutcome>>();
                var steered = new List<(Replay Replay, RunOutcome Outcome)>();
                foreach (var style in ScriptedPlayers.Styles)
                {
                    int count = style == "idle" ? 1 : seeds;
                    var outcomes = new List<RunOutcome>();
                    for (int seed = 1; seed <= count; seed++)
                    {
                        var replay = ScriptedPlayers.Make(style, seed, level.Number, (int)(limit * 60f));
                        var outcome = runner.Play(replay, limit);
                        outcomes.Add(outcome);
                        if (each) Console.WriteLine(FormattableString.Invariant($"   {level.Name} {style} {seed}: {outcome.State} {outcome.Seconds:0.0}s kills {outcome.Kills}/{outcome.Enemies} coins {outcome.Coins} {outcome.Where}"));
                        if (style != "idle") steered.Add((replay, outcome));
                    }
                    cells[style] = outcomes;
                }
                cells["random"] = [.. ScriptedPlayers.Styles.Skip(1).SelectMany(s => cells[s])];
                var piloted = new List<(Replay Replay, RunOutcome Outcome)>();
                if (routes.TryGetValue(level.Name, out var route))
                {
                    foreach (var (gain, ahead) in Routes.Pilots)
                    {
                        Pilot? pilot = null;
                        var outcome = runner.Play(e => pilot = new Pilot(e, route, gain, ahead), 7, level.Number, 1f / 60f, 540, 960, limit);
                        var frames = pilot!.Played;
                        frames.Add(new Bulwark.Platform.Devices.InputEntry(120));
                        piloted.Add((new Replay { Seed = 7, Level = level.Number, Frames = frames }, outcome));
                        if (each) Console.WriteLine(FormattableString.Invariant($"   {level.Name} pilot {gain}/{ahead}: {outcome.State} {outcome.Seconds:0.0}s kills {outcome.Kills}/{outcome.Enemies} coins {outcome.Coins} {outcome.Where}"));
                    }
                }
                cells["pilot"] = [.. piloted.Select(p => p.Outcome)];
                var stored = Path.Combine(replays, level.Name + ".win.replay");
                cells["replay"] = File.Exists(stored) ? [runner.Play(Replay.Load(stored), limit)] : [];
                Console.WriteLine($"{level.Number,2} {level.Name,-12} {level.Kind,-7}" + string.Concat(columns.Select(c => $" | {Cell(cells[c]),-19}")));
                if (saveDir != null) Save(saveDir, level.Name, piloted.Any(p => p.Outcome.State == "WIN") ? [.. piloted, .. steered] : steered, piloted);
            }
        }
        finally
        {
            if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
        }
        return 0;
    }

    /// <summary>One cell: a single run's result, or the wins of several; the mean time of the wins; the mean kills.</summary>
    static string Cell(List<RunOutcome> runs)
    {
        if (runs.Count == 0) return "-";
        var wins = runs.Where(r => r.State == "WIN").ToList();
        int open = runs.Count(r => r.State == "OPEN");
        string result = runs.Count == 1 ? runs[0].State : $"{wins.Count}/{runs.Count}" + (open > 0 ? $" o{open}" : "");
        string time = wins.Count > 0 ? $"{wins.Average(r => r.Seconds):0}s" : "-";
        string kills = $"{runs.Average(r => r.Kills).ToString(runs.Count == 1 ? "0" : "0.#", CultureInfo.InvariantCulture)}/{runs[0].Enemies}";
        return $"{result} {time} {kills}";
    }

    static void Save(string dir, string level, List<(Replay Replay, RunOutcome Outcome)> runs, List<(Replay Replay, RunOutcome Outcome)> piloted)
    {
        // The pilot knows the level: its wins come first, the richest (kills and coins) and then the quickest.
        var win = piloted.Select(r => (r.Replay, r.Outcome, Pilot: 1)).Concat(runs.Select(r => (r.Replay, r.Outcome, Pilot: 0)))
            .Where(r => r.Outcome.State == "WIN")
            .OrderByDescending(r => r.Pilot).ThenByDescending(r => r.Outcome.Kills + r.Outcome.Coins).ThenBy(r => r.Outcome.Seconds)
            .FirstOrDefault();
        // A fail that looks like play: steered for a while, then caught, rather than stuck somewhere until caught.
        var fail = runs.Where(r => r.Outcome.State == "FAIL")
            .OrderBy(r => r.Outcome.Seconds is >= 8f and <= 60f ? 0 : 1).ThenByDescending(r => r.Outcome.Seconds)
            .FirstOrDefault();
        if (win.Replay != null) Trimmed(win.Replay, win.Outcome).Save(Path.Combine(dir, level + ".win.replay"));
        if (fail.Replay != null) Trimmed(fail.Replay, fail.Outcome).Save(Path.Combine(dir, level + ".fail.replay"));
    }

    /// <summary>
    /// The replay's input up to the end of its run, then two seconds of nothing, so that it stops on the end panel
    /// (a touch after the end would continue or retry).
    /// </summary>
    static Replay Trimmed(Replay replay, RunOutcome outcome)
    {
        var frames = new List<Bulwark.Platform.Devices.InputEntry>();
        long total = 0;
        foreach (var entry in replay.Frames)
        {
            if (total >= outcome.EndFrame) break;
            int n = (int)Math.Min(entry.Frames, outcome.EndFrame - total);
            frames.Add(entry with { Frames = n });
            total += n;
        }
        frames.Add(new Bulwark.Platform.Devices.InputEntry(120));
        return new Replay { FrameTime = replay.FrameTime, ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight, Seed = replay.Seed, Level = replay.Level, Frames = frames };
    }

    sealed record LevelInfo(int Number, string Name, string Kind);

    /// <summary>The levels as the boot scene's level manager numbers them: the introductory ones, then the looping ones.</summary>
    static List<LevelInfo> Levels(ContentSet content)
    {
        Crowd.GameBench.ResetStatics();
        var dataDir = Path.Combine(Path.GetTempPath(), "bulwark-levels-list-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dataDir });
            GameSetup.Install(engine, content);
            engine.LoadFirstScene(0);
            var manager = LevelManager.Instance ?? throw new InvalidOperationException("the boot scene holds no level manager");
            var list = new List<LevelInfo>();
            for (int n = 1; n <= manager.introLevelCount + manager.loopingLevelCount && n < engine.Scenes.Count; n++)
                list.Add(new LevelInfo(n, engine.Scenes.List.NameOf(n), n <= manager.introLevelCount ? "intro" : "looping"));
            return list;
        }
        finally
        {
            Crowd.GameBench.ResetStatics();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
