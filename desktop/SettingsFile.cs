/*
 * Reads an optional JSON file and writes the values it accepts onto the caller's GameSettings and
 * AdSettings. Apply reads and parses the text, then Walk flattens nested objects into dotted keys
 * and hands each leaf back to a callback in Apply. The callback finds the key in the static
 * Entries table, Read checks and converts the value by its Kind, and the entry's delegate stores
 * it. A file that cannot be read or parsed changes nothing, while one bad value costs only its own
 * key.
 */
using System.Globalization;
using System.Text.Json;
using Platform;

namespace Desktop;

/// <summary>The optional settings.json in the data folder: ad ids, store addresses and the simulated ad networks'
/// behaviour, changed without a rebuild. Every value it gives overrides the built-in one; a value that is wrong is
/// reported in one log line and the built-in value stays.</summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>The largest file read: the full file with every key is about 2 KB.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Problems logged one by one; past this many, one line gives the count of the rest.</summary>
    public const int MaxWarnings = 20;

    /// <summary>
    /// Selects the check in Read and the boxed type it returns: string for Text, Address and
    /// AddressFormat, bool for Flag, float for Share and Seconds, int for Integer. A new member
    /// needs its own case in Read, because the default there rejects the value.
    /// </summary>
    private enum Kind { Text, Address, AddressFormat, Flag, Share, Seconds, Integer }

    /// <summary>
    /// The cast inside Apply must name exactly the type Read boxes for this Kind: unboxing does not
    /// convert, so (float) on a boxed double would throw.
    /// </summary>
    private sealed record Entry(string Key, Kind Kind, Action<GameSettings, AdSettings, object> Apply);

    /// <summary>
    /// Searched from the front without regard to case, so two keys must not differ only in case or
    /// the second would never be found.
    /// </summary>
    private static readonly Entry[] Entries = BuildEntries();

    /// <summary>The keys the file knows, dotted: "section.key".</summary>
    public static IEnumerable<string> Keys => Entries.Select(e => e.Key);

    private static Entry[] BuildEntries()
    {
        var list = new List<Entry>
        {
            new("store.appDetailsFormat", Kind.AddressFormat, (g, _, v) => g.StoreAppDetailsFormat = (string)v),
            new("store.developerPage", Kind.Address, (g, _, v) => g.DeveloperPageAddress = (string)v),
            new("store.otherGame", Kind.Address, (g, _, v) => g.OtherGameAddress = (string)v),
            new("ads.testMode", Kind.Flag, (g, _, v) => g.AdsTestMode = (bool)v),
            new("fallbackAds.androidGameId", Kind.Text, (g, _, v) => g.FallbackAndroidGameId = (string)v),
            new("fallbackAds.iosGameId", Kind.Text, (g, _, v) => g.FallbackIosGameId = (string)v),
            new("fallbackAds.testMode", Kind.Flag, (g, _, v) => g.FallbackTestMode = (bool)v),
            new("fallbackAds.interstitialUnit", Kind.Text, (g, _, v) => g.FallbackInterstitialUnit = (string)v),
            new("fallbackAds.rewardedUnit", Kind.Text, (g, _, v) => g.FallbackRewardedUnit = (string)v),
            new("adSimulation.fill", Kind.Share, (_, a, v) => a.Fill = (float)v),
            new("adSimulation.initLatency", Kind.Seconds, (_, a, v) => a.InitLatency = (float)v),
            new("adSimulation.loadLatency", Kind.Seconds, (_, a, v) => a.LoadLatency = (float)v),
            new("adSimulation.interstitialCloseDelay", Kind.Seconds, (_, a, v) => a.InterstitialCloseDelay = (float)v),
            new("adSimulation.rewardedVideoLength", Kind.Seconds, (_, a, v) => a.RewardedVideoLength = (float)v),
            new("adSimulation.secondaryVideoLength", Kind.Seconds, (_, a, v) => a.SecondaryVideoLength = (float)v),
            new("adSimulation.seed", Kind.Integer, (_, a, v) => a.Seed = (int)v),
        };
        // The three id sets of the primary network share their four keys.
        (string Name, Func<GameSettings, AdIdSet> Get, Action<GameSettings, AdIdSet> Set)[] sets =
        {
            ("android", g => g.AndroidAdIds, (g, s) => g.AndroidAdIds = s),
            ("ios", g => g.IosAdIds, (g, s) => g.IosAdIds = s),
            ("test", g => g.TestAdIds, (g, s) => g.TestAdIds = s),
        };
        foreach (var (name, get, set) in sets)
        {
            // The getter runs when the setting is applied, and "with" copies the current set with
            // one id replaced. A file giving just ads.ios.bannerId and ads.ios.appId therefore
            // changes those two and keeps the other two built-in ids.
            list.Add(new($"ads.{name}.appId", Kind.Text, (g, _, v) => set(g, get(g) with { AppId = (string)v })));
            list.Add(new($"ads.{name}.bannerId", Kind.Text, (g, _, v) => set(g, get(g) with { BannerId = (string)v })));
            list.Add(new($"ads.{name}.interstitialId", Kind.Text, (g, _, v) => set(g, get(g) with { InterstitialId = (string)v })));
            list.Add(new($"ads.{name}.rewardedId", Kind.Text, (g, _, v) => set(g, get(g) with { RewardedId = (string)v })));
        }
        return list.ToArray();
    }

    /// <summary>Reads the file at this path into the two settings objects and logs what it could not use.
    /// A missing file is the usual case and says nothing.</summary>
    public static void Apply(string path, GameSettings game, AdSettings ads, Log log)
    {
        string where = $"Settings file {path}";
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = App.OutsideText.ReadCapped(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{where}: could not be read ({e.Message}); using the built-in settings");
            return;
        }

        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because people edit the file by hand;
            // strict parsing would reject the whole file for one of them.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Warning($"{where}: not valid JSON ({e.Message}); using the built-in settings");
            return;
        }
        // JsonElement values are valid only until the document is disposed, so the walk runs
        // inside this block. Read returns plain strings and numbers, so the settings keep nothing
        // that belongs to the document.
        using (doc)
        {
            // A lone number or an array is valid JSON too, but enumerating its properties would
            // throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{where}: must hold one JSON object {{ ... }}; using the built-in settings");
                return;
            }
            int used = 0, problems = 0;
            void Warn(string text)
            {
                // The count goes on rising past the limit so that the closing line can subtract:
                // 23 problems give 20 lines and then "3 more".
                if (++problems <= MaxWarnings) log.Warning(text);
            }
            Walk(doc.RootElement, "", (rawKey, value) =>
            {
                string key = App.OutsideText.Printable(rawKey, 80);
                // A key written twice is applied twice: the later value wins and both count as
                // used.
                var entry = Array.Find(Entries, e => string.Equals(e.Key, key, StringComparison.OrdinalIgnoreCase));
                if (entry == null)
                {
                    // True for a section name holding a plain value, such as "ads": 5. Had it been
                    // an object, Walk would have gone into it.
                    bool section = Array.Exists(Entries, e => e.Key.StartsWith(key + ".", StringComparison.OrdinalIgnoreCase));
                    Warn(section
                        ? $"{where}: \"{key}\" must be an object of keys; ignored"
                        : $"{where}: unknown key \"{key}\" ignored");
                    return;
                }
                if (Read(entry.Kind, value, out var parsed, out var wanted))
                {
                    entry.Apply(game, ads, parsed);
                    used++;
                }
                else Warn($"{where}: \"{entry.Key}\" must be {wanted}, not {Shown(value)}; keeping the built-in value");
            });
            if (problems > MaxWarnings) log.Warning($"{where}: {problems - MaxWarnings} more problem(s) not listed");
            log.Info($"{where}: {used} setting{(used == 1 ? "" : "s")} applied");
        }
    }

    // Objects nest into dotted keys; every other value is a leaf.
    private static void Walk(JsonElement obj, string prefix, Action<string, JsonElement> leaf)
    {
        foreach (var p in obj.EnumerateObject())
        {
            string key = prefix + p.Name;
            // Only an object whose key begins a known key is entered. An unknown object stays one
            // leaf and gives one warning instead of one for each key inside it.
            if (p.Value.ValueKind == JsonValueKind.Object && Array.Exists(Entries, e => e.Key.StartsWith(key + ".", StringComparison.OrdinalIgnoreCase)))
                Walk(p.Value, key + ".", leaf);
            else leaf(key, p.Value);
        }
    }

    /// <summary>
    /// On success value holds the boxed result; on failure it stays null and wanted completes the
    /// caller's "must be ..." message.
    /// </summary>
    private static bool Read(Kind kind, JsonElement v, out object value, out string wanted)
    {
        value = null!;
        switch (kind)
        {
            case Kind.Flag:
                wanted = "true or false";
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = v.GetBoolean();
                return true;
            case Kind.Share:
                wanted = "a number from 0 to 1";
                return Number(v, 0, 1, ref value);
            case Kind.Seconds:
                wanted = "a number of seconds from 0 to 3600";
                return Number(v, 0, 3600, ref value);
            case Kind.Integer:
                wanted = "a whole number";
                // Fractions such as 1.5 and numbers outside the int range, such as 3000000000,
                // fail here.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                value = i;
                return true;
            case Kind.Text:
                wanted = "a non-empty text";
                // Control characters are looked for before trimming, so a text ending in a newline
                // is refused, not shortened.
                if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()) || v.GetString()!.Any(char.IsControl)) return false;
                value = v.GetString()!.Trim();
                return true;
            case Kind.Address:
                // The game opens these in the browser: only web addresses, never a file or another program's scheme.
                wanted = "an http or https address";
                if (v.ValueKind != JsonValueKind.String || !IsWebAddress(v.GetString())) return false;
                value = v.GetString()!.Trim();
                return true;
            case Kind.AddressFormat:
                wanted = "an http or https address with {0} where the app's identifier goes";
                if (v.ValueKind != JsonValueKind.String) return false;
                string format = v.GetString()!.Trim();
                if (!format.Contains("{0}", StringComparison.Ordinal)) return false;
                try
                {
                    // A trial fill with a sample identifier tests the finished address. "{0}"
                    // alone fails as it gives no absolute address, and a stray "{1}" throws
                    // FormatException because only one argument is supplied.
                    if (!IsWebAddress(string.Format(CultureInfo.InvariantCulture, format, "com.example.app"))) return false;
                }
                catch (FormatException) { return false; }
                // The unfilled format is stored, with {0} still in place.
                value = format;
                return true;
            default:
                wanted = "";
                return false;
        }
    }

    private static bool Number(JsonElement v, double min, double max, ref object value)
    {
        // Both ends of the range are allowed, and it is checked on the double before narrowing to
        // float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max) return false;
        value = (float)d;
        return true;
    }

    /// <summary>
    /// Null or relative text makes TryCreate return false. Surrounding spaces are ignored here, so
    /// callers trim the value they store.
    /// </summary>
    private static bool IsWebAddress(string? s)
        => Uri.TryCreate(s?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
           && !string.IsNullOrEmpty(uri.Host);

    private static string Shown(JsonElement v)
    {
        // The raw JSON keeps a string's quotes, so the log tells "1" from 1.
        return App.OutsideText.Printable(v.GetRawText(), 57);
    }
}
