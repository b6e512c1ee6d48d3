/*
 * Checks the order in which DataFolder.Resolve picks a folder: the option, then SKYLINE_DATA_DIR,
 * then a platform default, with an empty string counting as unset. The first two tests pass in the
 * environment, platform flag and base folders, so the machine's own settings play no part. The
 * last one lets Resolve work on the real disk inside a TempDir.
 */
namespace Desktop.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/ada";
    private const string AppData = "/appdata/local";

    [Theory]
    [InlineData("/opt/game-data", "/env/dir", "/xdg", true, "/opt/game-data")]
    [InlineData(null, "/env/dir", "/xdg", true, "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", true, "/env/dir")]
    [InlineData(null, null, "/xdg", true, "/xdg/skyline-sentinel")]
    [InlineData(null, "", "relative/xdg", true, "/home/ada/.local/share/skyline-sentinel")]
    [InlineData(null, null, null, true, "/home/ada/.local/share/skyline-sentinel")]
    [InlineData(null, null, "/xdg", false, "/appdata/local/skyline-sentinel")]
    [InlineData(null, "/env/dir", null, false, "/env/dir")]
    public void The_folder_is_chosen_in_order(string? option, string? envDir, string? xdg, bool linux, string expected)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the cases use Unix paths
        string? Env(string name) => name switch { "SKYLINE_DATA_DIR" => envDir, "XDG_DATA_HOME" => xdg, _ => null };
        // With create off, absolute paths such as /opt/game-data are only computed, not made on
        // the test machine. A relative XDG value is skipped, so "relative/xdg" ends at Home plus
        // .local/share.
        Assert.Equal(expected, DataFolder.Resolve(option, Env, linux, Home, AppData, create: false));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("relative/home", true)]
    [InlineData("", false)]
    public void No_absolute_home_is_refused_never_a_folder_under_the_current_directory(string home, bool linux)
    {
        var e = Assert.Throws<Desktop.App.OptionsException>(() => DataFolder.Resolve(null, _ => null, linux, home, "", create: false));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void Resolve_creates_the_folder_and_names_the_files_inside_it()
    {
        using var tmp = new TempDir();
        var wanted = Path.Combine(tmp.Path, "a", "b");
        // Neither "a" nor "b" exists yet, so the whole chain has to be created.
        var folder = DataFolder.Resolve(wanted);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(Path.Combine(wanted, "prefs.db"), DataFolder.PrefsPath(folder));
        Assert.Equal(Path.Combine(wanted, "game.log"), DataFolder.LogPath(folder));
    }
}
