/*
 * Checks what FileLog writes when a message carries control characters or is far too long. Each
 * test logs into its own temporary folder and disposes the log before reading the file back.
 */
using Oche.Core.Platform;
using Oche.Desktop.Services;

namespace Oche.Desktop.Tests.Services;

public sealed class FileLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("oche-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Line_breaks_escape_sequences_and_NUL_in_a_name_never_reach_the_file_or_the_terminal_raw()
    {
        var console = new StringWriter();
        // Written raw, the line feed and the timestamp after it would pass for a separate entry.
        var name = "Eve\n2026-01-01T00:00:00.000Z E DartApp: forged\r\u001b[2J\u001b]0;title\u0007\0\u202Eend\u0085";
        using (var log = new FileLog(folder, console))
        {
            log.Info("Player " + name + " joined");
            log.Error("plain line");
        }

        foreach (var text in new[] { File.ReadAllText(Path.Combine(folder, FileLog.FileName)), console.ToString() })
        {
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            // The expected text is a verbatim string, so its backslashes are literal characters.
            // EndsWith leaves out the start of the line, and TrimEnd allows for CRLF line ends.
            Assert.EndsWith(@"I DartApp: Player Eve\n2026-01-01T00:00:00.000Z E DartApp: forged\r\u001B[2J\u001B]0;title\u0007\u0000\u202Eend\u0085 joined", lines[0].TrimEnd('\r'), StringComparison.Ordinal);
            Assert.DoesNotContain(text, c => c is '\u001b' or '\0' or '\u0007' or '\u202E' or '\u0085');
            Assert.EndsWith("E DartApp: plain line", lines[1].TrimEnd('\r'), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_huge_message_is_cut_to_one_bounded_line()
    {
        using (var log = new FileLog(folder, null))
            log.Info(new string('x', 10_000_000));

        var line = Assert.Single(File.ReadAllLines(Path.Combine(folder, FileLog.FileName)));
        // The extra 100 leaves room for what surrounds the cut text: the line's prefix and the
        // count of dropped characters.
        Assert.True(line.Length < LogText.MaxLength + 100);
        Assert.EndsWith("… (" + (10_000_000 - LogText.MaxLength) + " more characters)", line, StringComparison.Ordinal);
    }
}
