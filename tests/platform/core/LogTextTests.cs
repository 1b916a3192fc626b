/*
 * Checks that control characters in text from outside reach the log only in a visible, escaped
 * form. Escape is tested alone first, then Log with a sink that collects the printed lines, and
 * last FilePreferences reading a damaged file through such a log. Escape turns a line feed into a
 * visible \n, but Log leaves line feeds alone, so a foreign name has to be escaped before it joins
 * a message.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class LogTextTests
{
    [Theory]
    [InlineData("plain text, é and 猫", "plain text, é and 猫")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("back\rover", "back\\rover")]
    [InlineData("\u001b[2J\u001b[31mred", "\\u001B[2J\\u001B[31mred")]
    [InlineData("bell\u0007 nul\0 del\u007f", "bell\\u0007 nul\\u0000 del\\u007F")]
    [InlineData("one-byte escape \u009b2J", "one-byte escape \\u009B2J")]
    public void Control_characters_are_shown_escaped(string raw, string shown) => Assert.Equal(shown, LogText.Escape(raw));

    [Fact]
    public void A_log_line_can_never_carry_a_terminal_escape_but_keeps_the_games_own_line_breaks()
    {
        var log = new Log();
        var printed = new List<string>();
        log.Sink = printed.Add;
        log.Warn("stored name \u001b]0;title\u0007 read");
        log.Error("failed:\n   at Somewhere()\r");
        // The line feed in the error survives while the carriage return is escaped, since a return
        // would let later text overwrite the line on a terminal.
        Assert.Equal(new[] { "warning: stored name \\u001B]0;title\\u0007 read", "error: failed:\n   at Somewhere()\\r" }, printed);
        Assert.Equal(printed, log.Recent);
    }

    [Fact]
    public void A_damaged_save_name_is_warned_on_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("logtext").FullName;
        try
        {
            // The file holds JSON escapes, not raw control characters; they become an escape
            // character and a line feed when the name is parsed. The text value "x" under "ints"
            // is what makes the entry damaged.
            File.WriteAllText(Path.Combine(dir, FilePreferences.FileName),
                "{ \"ints\": { \"Bad\\u001b[2J\\nwarning: forged\": \"x\" } }");
            var log = new Log();
            var printed = new List<string>();
            log.Sink = printed.Add;
            _ = new FilePreferences(dir, log);
            var line = Assert.Single(printed, l => l.Contains("Bad", StringComparison.Ordinal));
            Assert.DoesNotContain(line, char.IsControl);
            Assert.DoesNotContain(printed, l => l.StartsWith("warning: forged", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
