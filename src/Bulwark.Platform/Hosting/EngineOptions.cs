namespace Bulwark.Platform.Hosting;

/// <summary>How an engine is made.</summary>
public sealed record EngineOptions
{
    /// <summary>The data folder for preferences, analytics and the log file; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the shared random source; null is seed 0, so a run repeats for the same content and input.</summary>
    public int? Seed { get; init; }

    /// <summary>Where log lines also go (the desktop program passes its standard error); null writes them nowhere else.</summary>
    public TextWriter? LogWriter { get; init; }
}
