using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests;

/// <summary>
/// Stands in for the level's canvas and currency display: publishes itself as the flow's collaborator and writes
/// every call into a list.
/// </summary>
public sealed class RecordingCanvas : Component, IGameCanvas, ICurrencyDisplay
{
    public List<string>? log;

    public List<float> Progress { get; } = [];

    protected override void OnCreate()
    {
        Collaborators.Canvas = this;
        Collaborators.CurrencyDisplay = this;
    }

    void Add(string call) => log?.Add(call);

    public void ShowGameUI() => Add("ShowGameUI");

    public void ShowSuccessUI() => Add("ShowSuccessUI");

    public void ShowFailUI() => Add("ShowFailUI");

    public void SetProgress(float amount) => Progress.Add(amount);

    public void UpdateLevelInfo(int levelNumber) => Add($"UpdateLevelInfo({levelNumber})");

    public void DisplayUIMessage(string message, float size = 1, float life = 1, float moveTime = 0.3f, float scaleInTime = 0.3f, float scaleOutTime = 0.2f)
        => Add(FormattableString.Invariant($"Message({message}, {size}, {life}, {moveTime}, {scaleInTime}, {scaleOutTime})"));

    public void UpdateCurrency(int amountTotal, int amountCurrent) => Add($"UpdateCurrency({amountTotal}, {amountCurrent})");
}

/// <summary>Writes "name@(x, y, z)" into a list when a copy of its object comes to life (confetti in tests).</summary>
public sealed class SpawnMarker : Component
{
    // A delegate rather than the list itself: copies of a template get copies of its lists.
    public Action<string>? report;

    protected override void OnCreate() => report?.Invoke(FormattableString.Invariant($"{Name}@({Position.X}, {Position.Y}, {Position.Z})"));
}

/// <summary>An analytics sink that writes each report into a shared list, to pin its place among other effects.</summary>
public sealed class ListAnalyticsSink(List<string> log) : IAnalyticsSink
{
    public void Send(AnalyticsReport report) => log.Add($"{report.Event}({report["level"]})");
}

/// <summary>Input given frame by frame as lists of touch positions, for several fingers at once.</summary>
public sealed class TouchScript : IInputSource
{
    readonly List<Vector2[]> frames = [];
    Vector2[] previous = [];

    /// <summary>Adds <paramref name="count"/> frames with these fingers down (none: no touch).</summary>
    public TouchScript Frames(int count, params Vector2[] fingers)
    {
        for (int i = 0; i < count; i++) frames.Add(fingers);
        return this;
    }

    public bool Finished => frames.Count == 0;

    public void Poll(InputState state, long frame)
    {
        if (frames.Count == 0) return;
        var now = frames[0];
        frames.RemoveAt(0);
        for (int i = 0; i < now.Length; i++)
        {
            var delta = i < previous.Length ? now[i] - previous[i] : Vector2.Zero;
            state.AddTouch(new Touch(i, now[i], delta, i < previous.Length ? TouchPhase.Moved : TouchPhase.Began));
        }
        previous = now;
    }
}
