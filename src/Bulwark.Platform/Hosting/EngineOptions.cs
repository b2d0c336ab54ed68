namespace Bulwark.Platform.Hosting;

/// <summary>How an engine is made.</summary>
public sealed record EngineOptions
{
    /// <summary>The data folder for preferences, analytics and the log file; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the shared random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Also write log lines to standard error. Default false.</summary>
    public bool LogToStandardError { get; init; }
}
