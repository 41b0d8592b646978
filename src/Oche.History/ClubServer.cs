using System.Globalization;
using Npgsql;

namespace Oche.History;

/// <summary>
/// A club's PostgreSQL server: from an address <c>postgresql://user[:password]@host[:port]/database[?host=/socket/folder&amp;port=n&amp;sslmode=...]</c>
/// or from a connection string of keywords (<c>Host=...;Port=...;Username=...;Database=...</c>).
/// </summary>
public sealed class ClubServer
{
    private readonly NpgsqlConnectionStringBuilder settings;

    private ClubServer(NpgsqlConnectionStringBuilder settings) => this.settings = settings;

    public bool HasPassword => !string.IsNullOrEmpty(settings.Password);

    /// <summary>The connection's settings, with the password.</summary>
    internal string ConnectionString => settings.ConnectionString;

    public static ClubServer Parse(string address)
    {
        var text = address.Trim();
        NpgsqlConnectionStringBuilder builder;
        if (text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase))
            builder = FromUrl(text[(text.IndexOf("://", StringComparison.Ordinal) + 3)..]);
        else
        {
            try
            {
                builder = new NpgsqlConnectionStringBuilder(text);
            }
            catch (ArgumentException e)
            {
                throw new FormatException("not an address or a connection string: " + e.Message, e);
            }
        }
        if (string.IsNullOrEmpty(builder.Host))
            throw new FormatException("no host");
        if (string.IsNullOrEmpty(builder.Database))
            throw new FormatException("no database");
        // a table that cannot reach its server waits no longer than this
        if (!text.Contains("timeout", StringComparison.OrdinalIgnoreCase))
            builder.Timeout = 5;
        builder.ApplicationName ??= "Oche";
        return new ClubServer(builder);
    }

    private static NpgsqlConnectionStringBuilder FromUrl(string rest)
    {
        var builder = new NpgsqlConnectionStringBuilder();
        var query = "";
        var q = rest.IndexOf('?', StringComparison.Ordinal);
        if (q >= 0)
            (rest, query) = (rest[..q], rest[(q + 1)..]);
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var authority = slash >= 0 ? rest[..slash] : rest;
        builder.Database = slash >= 0 ? Decode(rest[(slash + 1)..]) : null;
        var at = authority.LastIndexOf('@');
        if (at >= 0)
        {
            var user = authority[..at];
            authority = authority[(at + 1)..];
            var colon = user.IndexOf(':', StringComparison.Ordinal);
            builder.Username = Decode(colon >= 0 ? user[..colon] : user);
            if (colon >= 0)
                builder.Password = Decode(user[(colon + 1)..]);
        }
        if (authority.Length > 0)
        {
            var portAt = authority.StartsWith('[') ? authority.IndexOf("]:", StringComparison.Ordinal) + 1 : authority.LastIndexOf(':');
            var host = portAt > 0 ? authority[..portAt] : authority;
            builder.Host = Decode(host.Trim('[', ']'));
            if (portAt > 0)
                builder.Port = Port(authority[(portAt + 1)..]);
        }
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Decode(eq >= 0 ? pair[..eq] : pair);
            var value = eq >= 0 ? Decode(pair[(eq + 1)..]) : "";
            switch (key)
            {
                case "host":
                    builder.Host = value;
                    break;
                case "port":
                    builder.Port = Port(value);
                    break;
                case "user":
                    builder.Username = value;
                    break;
                case "password":
                    builder.Password = value;
                    break;
                case "dbname":
                    builder.Database = value;
                    break;
                case "sslmode":
                    builder.SslMode = Enum.TryParse<SslMode>(value.Replace("-", "", StringComparison.Ordinal), ignoreCase: true, out var mode) ? mode : throw new FormatException("sslmode " + value + " is not known");
                    break;
                case "connect_timeout":
                    builder.Timeout = Port(value);
                    break;
                default:
                    throw new FormatException("the address's setting " + key + " is not known");
            }
        }
        return builder;
    }

    private static int Port(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536 ? port : throw new FormatException(text + " is not a port");

    private static string Decode(string text) => Uri.UnescapeDataString(text);

    public ClubServer WithPassword(string? password)
    {
        var copy = new NpgsqlConnectionStringBuilder(settings.ConnectionString) { Password = string.IsNullOrEmpty(password) ? null : password };
        return new ClubServer(copy);
    }

    public ClubServer WithoutPassword() => WithPassword(null);

    /// <summary>The server as the log names it: user, host, port and database, never the password.</summary>
    public string Describe() =>
        $"{settings.Username ?? "(no user)"}@{settings.Host}:{settings.Port.ToString(CultureInfo.InvariantCulture)}/{settings.Database}{(HasPassword ? " (with a password)" : "")}";

    public override string ToString() => Describe();
}
