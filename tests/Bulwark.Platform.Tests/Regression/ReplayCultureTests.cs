using System.Globalization;
using System.Text;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>
/// A recorded replay is written the same whatever the player's culture: under sv-SE a negative seed came out with the
/// culture's minus sign (U+2212), which is no JSON, so the recording could not be played back.
/// </summary>
public sealed class ReplayCultureTests : IDisposable
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public ReplayCultureTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    [Fact]
    public void ARecordedReplay_WithANegativeSeed_ReadsBack_UnderASwedishCulture()
    {
        Assert.NotEqual("-", CultureInfo.CurrentCulture.NumberFormat.NegativeSign);
        var replay = new Replay { Seed = -7, Level = 2, Frames = [new(3) { Horizontal = -0.5f }] };
        var json = replay.ToJson();
        Assert.Contains("\"seed\": -7", json);
        var reread = Replay.Parse(Encoding.UTF8.GetBytes(json), "recorded.json");
        Assert.Equal((-7, 2, -0.5f), (reread.Seed, reread.Level, reread.Frames[0].Horizontal));
    }
}
