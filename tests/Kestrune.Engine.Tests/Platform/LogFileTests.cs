/*
 * Checks the text side of logging: rotating files by size, writing entries through the file sink,
 * escaping text from outside, and probing whether a folder takes files. Where a test reads a log
 * back, the writer is disposed first so that the file is complete and closed. Old files get a
 * number after the name, and a higher number means older lines.
 */
using System.Text.RegularExpressions;

namespace Kestrune.Engine.Tests.Platform;

public class LogFileTests
{
    [Fact]
    public void A_file_past_its_cap_rotates_keeping_three_old_files()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        using (var file = new RotatingTextFile(path, maxBytes: 100, keptFiles: 3))
        {
            // 20 lines of 40 bytes: two per file, so more files than are kept.
            for (int i = 0; i < 20; i++) Assert.True(file.Append($"line {i:D2} ".PadRight(39, '.')));
        }

        Assert.Equal(["game.log", "game.log.1", "game.log.2", "game.log.3"], dir.Names());
        Assert.Equal(["line 18", "line 19"], File.ReadAllLines(path).Select(l => l[..7]));
        Assert.Equal(["line 16", "line 17"], File.ReadAllLines(path + ".1").Select(l => l[..7]));
        Assert.Equal(["line 12", "line 13"], File.ReadAllLines(path + ".3").Select(l => l[..7]));
        foreach (var name in dir.Names()) Assert.True(new FileInfo(dir.File(name)).Length <= 100);
    }

    [Fact]
    public void A_file_already_over_the_cap_rotates_before_the_first_new_line()
    {
        using var dir = new TempDir();
        var path = dir.File("game.log");
        // 500 characters and a line break make 501 bytes, five times the cap. The oversized file
        // must move to .1 whole, without being cut.
        File.WriteAllText(path, new string('x', 500) + "\n");

        using (var file = new RotatingTextFile(path, maxBytes: 100)) file.Append("fresh");

        Assert.Equal(["fresh"], File.ReadAllLines(path));
        Assert.Equal(501, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Log_lines_carry_a_utc_stamp_and_continuation_lines_cannot_pass_for_entries()
    {
        using var dir = new TempDir();
        using (var sink = new FileLogSink(dir.File("k.log")))
        {
            // The second line imitates a real entry. The sink marks continuation lines with a
            // leading bar, so a line that starts with a stamp is always the start of an entry.
            sink.Write(LogLevel.Warning, "first\r\n2026-01-01T00:00:00.000Z ERROR forged");
        }

        var lines = File.ReadAllLines(dir.File("k.log"));
        Assert.Equal(2, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z WARNING first$"), lines[0]);
        Assert.Equal("  | 2026-01-01T00:00:00.000Z ERROR forged", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_is_reported_by_open_not_thrown()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("k.log")); // a folder where the file should be

        using var sink = new FileLogSink(dir.File("k.log"));

        Assert.False(sink.Open("start"));
        Assert.NotNull(sink.failure);
        sink.Write(LogLevel.Info, "later lines are dropped quietly");
    }

    /// <summary>
    /// The limit counts the characters kept, not the note added after them: ten letters with a
    /// limit of 4 keep abcd and report 6 more. Null is accepted and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("plain key", 200, "plain key")]
    [InlineData("two\nlines\r\tand a bell\u0007", 200, "two\\nlines\\r\\tand a bell\\u0007")]
    [InlineData("abcdefghij", 4, "abcd… (6 more characters)")]
    [InlineData("", 10, "")]
    [InlineData(null, 10, "")]
    public void Outside_text_is_escaped_and_cut(string? text, int max, string expected)
    {
        Assert.Equal(expected, LogText.Outside(text, max));
    }

    [Fact]
    public void A_folder_that_cannot_take_files_is_not_writable()
    {
        using var dir = new TempDir();
        Assert.True(DataPaths.IsWritable(dir.path, out var reason));
        Assert.Null(reason);
        Assert.Empty(dir.Names()); // the probe is gone

        // A folder that does not exist gives false and a reason, where the usable folder left the
        // reason null.
        Assert.False(DataPaths.IsWritable(dir.File("missing"), out reason));
        Assert.NotNull(reason);
    }
}
