/*
 * Checks how SettingsFile.Apply lays an optional JSON file over the defaults in GameSettings and
 * AdSettings and reports problems to a Log. Each test goes through Load, which writes the text,
 * applies it to fresh objects and returns all three. Expected defaults are read from new settings
 * objects, so changing a default does not break these tests. The cases run from no file, through
 * good and bad entries, to input that is refused whole.
 */
using Platform;

namespace Desktop.Tests.Storage;

public class SettingsFileTests
{
    /// <summary>
    /// A null json writes no file at all, which is a different case from an empty string, where the
    /// file exists with no content.
    /// </summary>
    private static (GameSettings Game, AdSettings Ads, Log Log) Load(TempDir dir, string? json)
    {
        var path = SettingsFile.PathIn(dir.Path);
        if (json != null) File.WriteAllText(path, json);
        var game = new GameSettings();
        var ads = new AdSettings();
        var log = new Log();
        SettingsFile.Apply(path, game, ads, log);
        return (game, ads, log);
    }

    /// <summary>
    /// Everything above Info counts, so an error would also show up where a test expects no
    /// warnings or just one.
    /// </summary>
    private static IEnumerable<string> Warnings(Log log) => log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text);

    [Fact]
    public void No_file_is_the_usual_case_and_keeps_every_default_silently()
    {
        using var dir = new TempDir();
        var (game, ads, log) = Load(dir, null);
        // Not even an Info line is allowed here, so this checks the whole log and not just
        // Warnings.
        Assert.Empty(log.Lines);
        Assert.Equal(new GameSettings().AndroidAdIds, game.AndroidAdIds);
        Assert.Equal(new AdSettings().LoadLatency, ads.LoadLatency);
    }

    [Fact]
    public void Values_in_the_file_override_the_defaults_and_the_rest_stay()
    {
        using var dir = new TempDir();
        // The text holds a comment and a trailing comma, which strict JSON forbids, so the reader
        // has to accept both.
        var (game, ads, log) = Load(dir, """
            {
              // a tester's file
              "store": { "otherGame": "https://example.com/other", "appDetailsFormat": "https://example.com/app?id={0}" },
              "ads": { "testMode": false, "android": { "bannerId": "my-banner" } },
              "fallbackAds": { "rewardedUnit": "Rewarded_Test" },
              "adSimulation": { "fill": 0.25, "loadLatency": 0, "seed": 7 },
            }
            """);
        Assert.Empty(Warnings(log));
        // Counts single values, not sections: two under store, two under ads, one under
        // fallbackAds and three under adSimulation make 8.
        Assert.Contains(log.Texts, t => t.EndsWith(": 8 settings applied"));
        Assert.Equal("https://example.com/other", game.OtherGameAddress);
        Assert.Equal("https://example.com/app?id=com.a.b", game.AppDetailsAddress("com.a.b"));
        Assert.False(game.AdsTestMode);
        // The expected value is the default set with one id replaced, so the other Android ids
        // must survive a partial section.
        Assert.Equal(new GameSettings().AndroidAdIds with { BannerId = "my-banner" }, game.AndroidAdIds);
        Assert.Equal("Rewarded_Test", game.FallbackRewardedUnit);
        Assert.Equal(0.25f, ads.Fill);
        // Zero is a valid latency and must not be taken for "not set".
        Assert.Equal(0f, ads.LoadLatency);
        Assert.Equal(7, ads.Seed);
        Assert.Equal(new AdSettings().InitLatency, ads.InitLatency);
        Assert.Equal(new GameSettings().DeveloperPageAddress, game.DeveloperPageAddress);
    }

    /// <summary>Each bad entry is one warning naming its key, and that value keeps its default while the good one beside it applies.</summary>
    [Theory]
    [InlineData("""{ "adSimulation": { "fill": 2 } }""", "adSimulation.fill")]
    [InlineData("""{ "adSimulation": { "fill": "half" } }""", "adSimulation.fill")]
    [InlineData("""{ "adSimulation": { "loadLatency": -1 } }""", "adSimulation.loadLatency")]
    [InlineData("""{ "adSimulation": { "seed": 1.5 } }""", "adSimulation.seed")]
    [InlineData("""{ "ads": { "testMode": "yes" } }""", "ads.testMode")]
    [InlineData("""{ "ads": { "ios": { "appId": "" } } }""", "ads.ios.appId")]
    [InlineData("""{ "ads": { "ios": 5 } }""", "ads.ios")]
    [InlineData("""{ "store": { "developerPage": "file:///etc/passwd" } }""", "store.developerPage")]
    [InlineData("""{ "store": { "appDetailsFormat": "https://example.com/app" } }""", "store.appDetailsFormat")]
    [InlineData("""{ "store": { "appDetailsFormat": "https://example.com/{1}{0}" } }""", "store.appDetailsFormat")]
    [InlineData("""{ "adSimulaton": { "fill": 0.5 } }""", "adSimulaton")]
    [InlineData("""{ "ads": { "bannerId": "x" } }""", "ads.bannerId")]
    public void A_bad_value_or_unknown_key_is_one_clear_line_and_keeps_the_default(string json, string key)
    {
        using var dir = new TempDir();
        // The good value beside the bad one still applies.
        var withGood = json.TrimEnd().TrimEnd('}') + """, "fallbackAds": { "iosGameId": "good-id" } }""";
        // The text was joined by cutting the last brace and adding a second section. For { "ads":
        // { "ios": 5 } } the cut stops at the space before the final brace, so the inner one
        // stays. A new case needs that space too, or both braces go and the JSON breaks.
        var (game, ads, log) = Load(dir, withGood);
        var warning = Assert.Single(Warnings(log));
        // The quotes pin the full key, so a warning about "ads.ios.appId" would not pass for
        // "ads.ios".
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(SettingsFile.FileName, warning);
        Assert.Equal("good-id", game.FallbackIosGameId);
        var defaults = new GameSettings();
        // No case sets a valid value for these settings, so each must still equal its default
        // whichever entry was bad.
        Assert.Equal(defaults.IosAdIds, game.IosAdIds);
        Assert.Equal(defaults.DeveloperPageAddress, game.DeveloperPageAddress);
        Assert.Equal(defaults.StoreAppDetailsFormat, game.StoreAppDetailsFormat);
        Assert.Equal(defaults.AdsTestMode, game.AdsTestMode);
        Assert.Equal(new AdSettings().Fill, ads.Fill);
        Assert.Equal(new AdSettings().LoadLatency, ads.LoadLatency);
        Assert.Equal(new AdSettings().Seed, ads.Seed);
    }

    [Theory]
    [InlineData("""{ "adSimulation": { "fill": 0.5 """)]
    [InlineData("""[ 1, 2 ]""")]
    [InlineData("")]
    public void A_file_that_is_not_one_json_object_is_one_line_and_all_defaults(string json)
    {
        using var dir = new TempDir();
        var (_, ads, log) = Load(dir, json);
        // Counts all lines, so a summary of applied settings beside the warning would fail too.
        // The first case breaks off after a readable fill value, which must not be applied.
        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
        Assert.Equal(new AdSettings().Fill, ads.Fill);
    }

    [Fact]
    public void A_huge_file_is_refused_whole_and_many_bad_keys_give_a_bounded_log()
    {
        using var dir = new TempDir();
        // The value alone is MaxBytes long and the JSON around it adds 9 bytes, so the file is
        // just over the limit.
        var big = Load(dir, "{\"x\": \"" + new string('a', SettingsFile.MaxBytes) + "\"}");
        Assert.Contains(Warnings(big.Log), w => w.Contains("could not be read (it is larger than 256 KB)"));
        Assert.Equal(new AdSettings().LoadLatency, big.Ads.LoadLatency);

        // The doubled backslash puts a JSON escape in the file, which the parser turns into a real
        // escape character inside the key. All 5000 names differ, so each is a problem of its own.
        var keys = string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\\u001b[31m\": 1"));
        var many = Load(dir, "{\"adSimulation\": {\"loadLatency\": 2}, " + keys + "}");
        var warnings = Warnings(many.Log).ToList();
        // The extra line is the closing summary that counts the problems left out.
        Assert.Equal(SettingsFile.MaxWarnings + 1, warnings.Count);
        Assert.EndsWith($"{5000 - SettingsFile.MaxWarnings} more problem(s) not listed", warnings[^1]);
        // The control character has to be logged as visible text, or a key could change how a
        // terminal shows the log.
        Assert.Contains("unknown key \"k0\\x1b[31m\" ignored", warnings[0]);
        Assert.Equal(2f, many.Ads.LoadLatency);
    }
}
