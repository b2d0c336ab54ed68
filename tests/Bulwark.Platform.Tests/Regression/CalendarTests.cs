using System.Globalization;
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>
/// Stored times follow the Gregorian calendar whatever the player's culture: under th-TH, culture-sensitive formatting
/// wrote the Buddhist year (2569 for 2026) into the analytics reports (their times and their date fields) and the names
/// of set-aside preference files.
/// </summary>
public sealed class CalendarTests : IDisposable
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly string dir = Path.Combine(Path.GetTempPath(), "bulwark-calendar-" + Guid.NewGuid().ToString("N"));

    public CalendarTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("th-TH");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void AnalyticsTime_IsGregorianUtc_UnderAThaiCulture()
    {
        var report = new AnalyticsReport("level_started", [new("level", "3")], new DateTime(2026, 12, 24, 18, 5, 9, 250, DateTimeKind.Utc));
        Assert.EndsWith(",\"time\":\"2026-12-24T18:05:09.250Z\"}", report.ToJsonLine());
    }

    [Fact]
    public void AnalyticsFieldsOfOtherKinds_AreWrittenInvariant_UnderAThaiCulture()
    {
        var day = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc);
        var report = new AnalyticsReport("level_finished", [new("day", day), new("share", 0.25m)], day);
        Assert.StartsWith("{\"event\":\"level_finished\",\"day\":\"12/24/2026 00:00:00\",\"share\":\"0.25\",", report.ToJsonLine());
    }

    [Fact]
    public void SetAsidePreferences_AreNamedWithTheGregorianYear_UnderAThaiCulture()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "preferences.json");
        File.WriteAllText(file, "not json");
        _ = new Preferences(file, new Log());
        var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(dir, "preferences.json.unreadable-*")));
        int named = int.Parse(aside["preferences.json.unreadable-".Length..][..4], CultureInfo.InvariantCulture);
        // The Buddhist calendar runs 543 years ahead of the Gregorian one.
        Assert.InRange(named, 2000, 2499);
    }
}
