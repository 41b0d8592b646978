using System.Diagnostics;
using Npgsql;

namespace Oche.History.Tests;

/// <summary>
/// A private PostgreSQL cluster for the tests: Debian's binaries, initdb into a temporary folder, listening
/// on a unix socket in that folder only (no network port), with password logins. Run as an unprivileged
/// user when the tests run as root (PostgreSQL refuses root). It can be stopped and started again, as a
/// club's server goes away and comes back. Missing binaries fail the test with a message: CI installs them.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const int Port = 5432;
    public const string Role = "oche";
    public const string Database = "oche";
    public const string AdminRole = "oche_admin";

    private readonly string bin;
    private readonly string? runAs;

    public PostgresCluster()
    {
        bin = FindBinaries();
        runAs = Environment.UserName == "root" ? (UserExists("postgres") ? "postgres" : "nobody") : null;
        Folder = Directory.CreateTempSubdirectory("oche-pg-").FullName;
        Directory.CreateDirectory(SocketFolder);
        File.WriteAllText(Path.Combine(Folder, "pwfile"), AdminPassword + "\n");
        if (runAs is not null)
            Run("chown", ["-R", runAs, Folder]);
        Run(Path.Combine(bin, "initdb"), ["-D", DataFolder, "-U", AdminRole, "--auth=scram-sha-256", "--pwfile=" + Path.Combine(Folder, "pwfile"), "-E", "UTF8", "--no-locale"], asServer: true);
        File.AppendAllText(Path.Combine(DataFolder, "postgresql.conf"),
            $"\nlisten_addresses = ''\nport = {Port}\nunix_socket_directories = '{SocketFolder}'\nfsync = off\n");
        Start();
        using var admin = new NpgsqlConnection(AdminConnection);
        admin.Open();
        // as docs/history.md tells a club to make them
        foreach (var sql in new[] { $"CREATE ROLE {Role} LOGIN PASSWORD '{Password}'", $"CREATE DATABASE {Database} OWNER {Role}" })
            using (var command = new NpgsqlCommand(sql, admin))
                command.ExecuteNonQuery();
    }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "data");

    public string SocketFolder => Path.Combine(Folder, "socket");

    public string AdminPassword => "admin secret";

    /// <summary>The tables' role's password (with characters an address must escape).</summary>
    public string Password => "s3cret/pa:ss@word";

    /// <summary>The club's address as a table's settings give it, without the password.</summary>
    public string Address => $"postgresql://{Role}@/{Database}?host={Uri.EscapeDataString(SocketFolder)}&port={Port}";

    public string AdminConnection => new NpgsqlConnectionStringBuilder { Host = SocketFolder, Port = Port, Username = AdminRole, Password = AdminPassword, Database = "postgres", Pooling = false }.ConnectionString;

    /// <summary>A connection to the club's database as its role, for reading the tables.</summary>
    public NpgsqlConnection Open()
    {
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder { Host = SocketFolder, Port = Port, Username = Role, Password = Password, Database = Database, Pooling = false }.ConnectionString);
        connection.Open();
        return connection;
    }

    public void Start() => Run(Path.Combine(bin, "pg_ctl"), ["-D", DataFolder, "-l", Path.Combine(Folder, "server.log"), "-w", "start"], asServer: true);

    public void Stop() => Run(Path.Combine(bin, "pg_ctl"), ["-D", DataFolder, "-m", "immediate", "-w", "stop"], asServer: true);

    private static string FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        var found = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;
        return found ?? throw new InvalidOperationException(
            "PostgreSQL's server binaries are not installed (no " + root + "/<version>/bin/initdb): install Debian's postgresql package, as .ci/run does");
    }

    private static bool UserExists(string name) => File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private void Run(string program, string[] arguments, bool asServer = false)
    {
        // in the cluster's own folder: the server's user may not enter the test's
        var start = new ProcessStartInfo(asServer && runAs is not null ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (asServer && runAs is not null)
        {
            foreach (var a in new[] { "-u", runAs, "--", program })
                start.ArgumentList.Add(a);
        }
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // pg_ctl's server keeps the pipes open: read them to their end only for the commands that end
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException(program + " did not finish within 60 s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {errors.Result}{output.Result}"
                + (File.Exists(Path.Combine(Folder, "server.log")) ? File.ReadAllText(Path.Combine(Folder, "server.log")) : ""));
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
            // already stopped
        }
        Directory.Delete(Folder, recursive: true);
    }
}
