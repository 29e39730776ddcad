/*
 * Checks how DeploymentSettingsLoader combines built-in defaults, a settings file beside the
 * program and one in the data folder, with the later source winning for each member. Each test
 * writes one or both files into its own temporary folders, calls Load, then compares the resulting
 * settings with the lines caught by a memory log sink. The log matters as much as the values: bad
 * input must be reported at the right level and count, while the good members around it still
 * apply.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Services.Settings;

namespace HouseEscape.Services.Tests;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly TempFolder program = new();
    private readonly TempFolder data = new();
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the sink holds one test's lines only, and the
    /// counts below can be exact.
    /// </summary>
    public DeploymentSettingsTests() => log.AddSink(lines);

    public void Dispose()
    {
        program.Dispose();
        data.Dispose();
    }

    [Fact]
    public void TheDataFolderFileOverridesMemberByMemberAndSecretsStayOutOfTheLog()
    {
        // Holds a comment and trailing commas on purpose, which strict JSON forbids. The override
        // below also spells "AdUnits" and "Banner" in another case, so names must match regardless
        // of case.
        File.WriteAllText(program.File(DeploymentSettings.FileName), """
            {
              // comments are allowed
              "maxSdkKey": "SecretKeyBesideTheProgram",
              "adUnits": { "banner": "1111111111111111", "rewarded": "2222222222222222" },
              "houseAds": { "fillRate": 0.5, "initNeverReports": true },
            }
            """);
        File.WriteAllText(data.File(DeploymentSettings.FileName), """{ "AdUnits": { "Banner": "3333333333333333" }, "houseAds": { "fillRate": 0.25 } }""");

        var s = DeploymentSettingsLoader.Load(program.Path, data.Path, log);

        Assert.Equal("3333333333333333", s.AdUnits.Banner);
        Assert.Equal("2222222222222222", s.AdUnits.Rewarded);
        // Neither file names the interstitial unit, so the built-in default has to come through.
        Assert.Equal(new AdUnitSettings().Interstitial, s.AdUnits.Interstitial);
        Assert.Equal(0.25, s.HouseAds.FillRate);
        // The data folder file has its own houseAds object without this member. A merge that
        // replaced whole objects would lose the true set beside the program.
        Assert.True(s.HouseAds.InitNeverReports);
        Assert.Equal("SecretKeyBesideTheProgram", s.MaxSdkKey);
        Assert.Equal(2, s.Sources.Count);
        Assert.DoesNotContain(lines.Messages, m => m.Contains("SecretKey", StringComparison.Ordinal));
    }

    /// <summary>
    /// One row for each way a file can fail: text cut off, valid JSON that is an array, and an
    /// object with a string where a number belongs.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"fillRate\": ", "is not valid JSON" },
        { "[1, 2]", "does not hold a JSON object" },
        { "{ \"houseAds\": { \"fillRate\": \"lots\" } }", "has a value of the wrong type" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadOverrideIsOneClearLineAndTheFileBesideTheProgramStillCounts(string text, string says)
    {
        File.WriteAllText(program.File(DeploymentSettings.FileName), """{ "adUnits": { "banner": "4444444444444444" } }""");
        File.WriteAllText(data.File(DeploymentSettings.FileName), text);

        var s = DeploymentSettingsLoader.Load(program.Path, data.Path, log);

        var error = Assert.Single(lines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
        // The message must carry the data folder's path, so a reader knows which of the two files
        // is bad.
        Assert.Contains(data.Path, error.Message, StringComparison.Ordinal);
        Assert.Equal(new HouseAdSettings().FillRate, s.HouseAds.FillRate);
        Assert.Equal("4444444444444444", s.AdUnits.Banner);
    }

    /// <summary>
    /// A repeated name counts even when only its case differs, and the last value wins: 5 then 30
    /// gives 30. Nested members are reported by dotted path. An unknown name such as filRate is
    /// warned about and its 0.1 is not used.
    /// </summary>
    public static TheoryData<string, string[]> NamesInDoubt => new()
    {
        { """{ "remoteConfigTimeoutSeconds": 5, "remoteConfigTimeoutSeconds": 30 }""", ["gives 'remoteConfigTimeoutSeconds' more than once"] },
        { """{ "remoteConfigTimeoutSeconds": 5, "RemoteConfigTimeoutSeconds": 30 }""", ["gives 'RemoteConfigTimeoutSeconds' more than once"] },
        { """{ "houseAds": { "fillRate": 0.1, "fillRate": 0.5 }, "remoteConfigTimeoutSeconds": 30 }""", ["gives 'houseAds.fillRate' more than once"] },
        { """{ "houseAds": { "filRate": 0.1, "fillRate": 0.5 }, "remoteConfigTimeout": 5, "remoteConfigTimeoutSeconds": 30 }""", ["'houseAds.filRate', which is not a setting", "'remoteConfigTimeout', which is not a setting"] },
    };

    [Theory]
    [MemberData(nameof(NamesInDoubt))]
    public void AMemberGivenTwiceOrUnknownIsNamedAndTheRestOfTheFileCounts(string text, string[] says)
    {
        File.WriteAllText(data.File(DeploymentSettings.FileName), text);

        var s = DeploymentSettingsLoader.Load(null, data.Path, log);

        Assert.Equal(30, s.RemoteConfigTimeoutSeconds);
        // The rows without a houseAds object keep the default of 1.0, and the others end at 0.5.
        Assert.Equal(text.Contains("fillRate", StringComparison.Ordinal) ? 0.5 : 1.0, s.HouseAds.FillRate);
        Assert.Single(s.Sources);
        var warnings = lines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        // Equal counts rule out extra warnings, such as one for a member that is fine.
        Assert.Equal(says.Length, warnings.Length);
        Assert.All(says, say => Assert.Contains(warnings, w => w.Contains(say, StringComparison.Ordinal) && w.Contains(data.Path, StringComparison.Ordinal)));
    }

    [Fact]
    public void OutOfRangeValuesFallBackOneByOneWithAWarning()
    {
        // Six entries are unusable: the file: URL, the timeout of -1, the mRec unit, the fill rate
        // of 1.5, the latency pair and the sheet count of -2. Each gives one warning, while valid
        // neighbours such as displayFailureRate and periodDays are kept.
        File.WriteAllText(data.File(DeploymentSettings.FileName), """
            { "remoteConfigUrl": "file:///etc/passwd", "analyticsCollectorUrl": "http://127.0.0.1:5199/collect",
              "remoteConfigTimeoutSeconds": -1, "adUnits": { "mRec": "" },
              "houseAds": { "fillRate": 1.5, "displayFailureRate": 0.2, "minLoadLatencySeconds": 3, "maxLoadLatencySeconds": 1 },
              "inAppReview": { "sheetsPerPeriod": -2, "periodDays": 7 } }
            """);

        var s = DeploymentSettingsLoader.Load(null, data.Path, log);

        Assert.Equal("", s.RemoteConfigUrl);
        Assert.Equal("http://127.0.0.1:5199/collect", s.AnalyticsCollectorUrl);
        Assert.Equal(10, s.RemoteConfigTimeoutSeconds);
        Assert.Equal(new AdUnitSettings().MRec, s.AdUnits.MRec);
        Assert.Equal(1.0, s.HouseAds.FillRate);
        Assert.Equal(0.2, s.HouseAds.DisplayFailureRate);
        // The minimum of 3 exceeds the maximum of 1, so the maximum is raised to the minimum.
        Assert.Equal(3, s.HouseAds.MaxLoadLatencySeconds);
        Assert.Equal(new HouseEscape.Services.Review.InAppReviewSettings().SheetsPerPeriod, s.InAppReview.SheetsPerPeriod);
        Assert.Equal(7, s.InAppReview.PeriodDays);
        Assert.Equal(6, lines.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void TheFileBesideTheProgramIsCopiedToTheOutputAndReadsAsTheDefaults()
    {
        var s = DeploymentSettingsLoader.Load(AppContext.BaseDirectory, null, log);

        // One source proves the file was found in the build output. Without this check, plain
        // built-in defaults would pass the assertions that follow.
        Assert.Single(s.Sources);
        Assert.Equal(new AdUnitSettings().AppOpen, s.AdUnits.AppOpen);
        Assert.Equal("", s.RemoteConfigUrl);
        Assert.Equal("Unknown", s.ConsentGeography);
        Assert.DoesNotContain(lines.Entries, e => e.Level != LogLevel.Info);
    }
}
