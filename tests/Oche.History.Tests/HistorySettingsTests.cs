using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>How a table finds its name and its club's server, and where the server's password may come from.</summary>
public class HistorySettingsTests
{
    public static TheoryData<string, string> Addresses => new()
    {
        { "postgresql://oche@club.local/oche", "oche@club.local:5432/oche" },
        { "postgres://oche:p%40ss@10.0.0.5:6543/darts?sslmode=require", "oche@10.0.0.5:6543/darts (with a password)" },
        { "postgresql://oche@/oche?host=%2Frun%2Fpg&port=5433", "oche@/run/pg:5433/oche" },
        { "postgresql://oche@[fe80::1]:5433/oche", "oche@fe80::1:5433/oche" },
        { "Host=club.local;Username=oche;Password=x;Database=oche", "oche@club.local:5432/oche (with a password)" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_or_a_connection_string_names_the_server_and_the_log_never_shows_its_password(string address, string described)
    {
        var server = ClubServer.Parse(address);
        Assert.Equal(described, server.Describe());
        Assert.DoesNotContain("p@ss", server.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("postgresql://oche@club.local")]
    [InlineData("postgresql://oche@club.local:99999/oche")]
    [InlineData("postgresql://oche@club.local/oche?options=-c%20x")]
    [InlineData("Host=;Database=oche")]
    public void An_address_that_cannot_be_used_is_refused(string address) =>
        Assert.Throws<FormatException>(() => ClubServer.Parse(address));

    private static (HistoryOptions Options, RecordingLog Log) Read(TempFolder folder, Dictionary<string, string>? environment = null)
    {
        var log = new RecordingLog();
        return (HistorySettings.Read(folder.Path, log, name => environment?.GetValueOrDefault(name)), log);
    }

    [Fact]
    public void Without_settings_the_table_is_the_machine_and_keeps_its_matches_alone()
    {
        using var folder = new TempFolder();
        var (options, log) = Read(folder);
        Assert.Equal(Environment.MachineName, options.TableName);
        Assert.Null(options.Club);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_password_beside_the_settings_is_used_only_from_a_file_only_the_user_reads_or_the_environment()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(HistorySettings.FileName), "{\"tableName\": \" BOARD 2 \", \"server\": \"postgresql://oche:inthefile@club.local/oche\"}");
        var (options, log) = Read(folder);
        Assert.Equal("BOARD 2", options.TableName);
        Assert.False(options.Club!.HasPassword);
        Assert.True(log.Has("History: the server address in history.json holds a password; it is not used (put the password in history-password or OCHE_HISTORY_PASSWORD)"));
        Assert.DoesNotContain("inthefile", log.ToString(), StringComparison.Ordinal);

        var file = folder.File(HistorySettings.PasswordFileName);
        File.WriteAllText(file, "fromthefile\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
            (options, log) = Read(folder);
            Assert.False(options.Club!.HasPassword);
            Assert.True(log.Has("History: history-password may be read by others; it is not used until only its owner can read it (chmod 600)"));
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        (options, log) = Read(folder);
        Assert.Contains("Password=fromthefile", options.Club!.ConnectionString, StringComparison.Ordinal);

        (options, _) = Read(folder, new() { [HistorySettings.PasswordVariable] = "fromtheenvironment" });
        Assert.Contains("Password=fromtheenvironment", options.Club!.ConnectionString, StringComparison.Ordinal);

        // the environment's address wins, and may carry its password
        (options, log) = Read(folder, new() { [HistorySettings.UrlVariable] = "postgresql://club:inthevariable@other.local/club" });
        Assert.Equal("club@other.local:5432/club (with a password)", options.Club!.Describe());
        Assert.Contains("Password=inthevariable", options.Club.ConnectionString, StringComparison.Ordinal);
        Assert.DoesNotContain("inthevariable", log.ToString(), StringComparison.Ordinal);
    }
}
