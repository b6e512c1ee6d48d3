/*
 * Checks that LogFile copies what a Log receives into a file, line by line, and that file trouble
 * does not reach the caller. AttachTo links the two until the file is disposed, while Open gives a
 * file that is written to directly. ReadShared lets a test look at the file while it is still
 * being written.
 */
using Desktop.Storage;
using Platform;

namespace Desktop.Tests.Storage;

public class LogFileTests
{
    [Fact]
    public void Lines_are_appended_across_runs_and_readable_at_once()
    {
        using var tmp = new TempDir();
        var path = tmp.File("game.log");
        File.WriteAllText(path, "earlier run\n");
        var log = new Log();
        using (var file = LogFile.AttachTo(log, path))
        {
            log.Info("123");
            log.Error("two\nlines");
            // Flushed per line: another reader sees it while the file is open.
            var text = ReadShared(path);
            Assert.StartsWith("earlier run\n", text);
            Assert.Contains(" Info    123\n", text);
            // A line break inside a message gains a tab, so a continuation line can be told from a
            // new entry.
            Assert.Contains(" Error   two\n\tlines\n", text);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_drops_lines_without_throwing()
    {
        using var tmp = new TempDir();
        var log = new Log();
        using var file = LogFile.AttachTo(log, tmp.Path); // a folder, not a file
        log.Info("still fine");
        Assert.False(file.IsWriting);
        Assert.True(log.Contains("still fine"));
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        using var tmp = new TempDir();
        var file = LogFile.Open(tmp.File("game.log"));
        file.Dispose();
        file.Write(new LogLine(LogLevel.Info, "late"));
        Assert.DoesNotContain("late", File.ReadAllText(tmp.File("game.log")));
    }

    private static string ReadShared(string path)
    {
        // The writer still has the file open, so this reader must share write access or the open
        // can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
