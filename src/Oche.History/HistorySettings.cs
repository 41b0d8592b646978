using System.Text.Json;
using Oche.Core.Platform;

namespace Oche.History;

/// <summary>
/// The history's settings: <c>history.json</c> in the data folder, <c>{"tableName": "...", "server": "..."}</c>,
/// both optional. The table's name defaults to the machine's; the club's server is given by the file's
/// "server" or by <c>OCHE_HISTORY_URL</c> (which wins). The server's password never stands in the file:
/// it comes from the address in <c>OCHE_HISTORY_URL</c>, from <c>OCHE_HISTORY_PASSWORD</c>, or from
/// <c>history-password</c> in the data folder, a file only the user may read.
/// </summary>
public static class HistorySettings
{
    public const string FileName = "history.json";
    public const string PasswordFileName = "history-password";
    public const string UrlVariable = "OCHE_HISTORY_URL";
    public const string PasswordVariable = "OCHE_HISTORY_PASSWORD";

    /// <summary>Set to "off", no match is kept (and none sent) in this run.</summary>
    public const string OffVariable = "OCHE_HISTORY";

    /// <summary>Whether the environment asks for no history in this run.</summary>
    public static bool Off(Func<string, string?>? environment = null) =>
        string.Equals((environment ?? Environment.GetEnvironmentVariable)(OffVariable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>The options for the data folder's history, from its settings and the environment.</summary>
    public static HistoryOptions Read(string dataFolder, ILog log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var (tableName, fileServer) = ReadFile(Path.Combine(dataFolder, FileName), log);
        if (string.IsNullOrWhiteSpace(tableName))
            tableName = Environment.MachineName;
        ClubServer? club = null;
        var fromEnvironment = environment(UrlVariable);
        var address = !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment : fileServer;
        if (!string.IsNullOrWhiteSpace(address))
        {
            try
            {
                var server = ClubServer.Parse(address);
                if (server.HasPassword && string.IsNullOrWhiteSpace(fromEnvironment))
                {
                    // a password in the clear beside the settings is not used
                    log.Error($"History: the server address in {FileName} holds a password; it is not used (put the password in {PasswordFileName} or {PasswordVariable})");
                    server = server.WithoutPassword();
                }
                if (!server.HasPassword)
                    server = server.WithPassword(environment(PasswordVariable) is { Length: > 0 } p ? p : ReadPasswordFile(Path.Combine(dataFolder, PasswordFileName), log));
                club = server;
                log.Info($"History: this table ({tableName}) sends its matches to the club's server {server.Describe()}");
            }
            catch (FormatException e)
            {
                log.Error($"History: the club's server address cannot be used ({e.Message}); the matches are kept on this table only");
            }
        }
        return new HistoryOptions { DataFolder = dataFolder, TableName = tableName.Trim(), Club = club };
    }

    private static (string? TableName, string? Server) ReadFile(string path, ILog log)
    {
        if (!File.Exists(path))
            return (null, null);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            return (Text(root, "tableName"), Text(root, "server"));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"History: {FileName} cannot be read ({e.Message}); the table's name is the machine's and no server is used");
            return (null, null);
        }
    }

    private static string? Text(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The password file's first line; not used when others than the user may read it.</summary>
    private static string? ReadPasswordFile(string path, ILog log)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                log.Error($"History: {PasswordFileName} may be read by others; it is not used until only its owner can read it (chmod 600)");
                return null;
            }
            return File.ReadLines(path).FirstOrDefault()?.TrimEnd('\r');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"History: {PasswordFileName} cannot be read ({e.Message})");
            return null;
        }
    }
}
