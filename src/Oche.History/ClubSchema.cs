using Npgsql;

namespace Oche.History;

/// <summary>
/// The club server's tables: the local database's four, each row carrying its `table_name`, the matches
/// keyed on the server by their own `id` and known by (`table_name`, `local_id`), so a match sent twice
/// is kept once. <c>oche_schema</c> holds the version; each table that connects takes the server to its
/// own version under a lock, so two tables starting at once do not both make the tables.
/// </summary>
internal static class ClubSchema
{
    /// <summary>The lock every table takes while it looks at the tables' version (an arbitrary number of ours).</summary>
    private const long MigrationLock = 0x4f636865_48697374;

    private static readonly string[] Steps =
    [
        """
        CREATE TABLE matches (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            table_name text NOT NULL,
            local_id bigint NOT NULL,
            started_at text NOT NULL,
            ended_at text,
            game_number integer NOT NULL,
            game_name text NOT NULL,
            family text NOT NULL,
            start_score integer NOT NULL,
            legs_to_win integer NOT NULL,
            finished integer NOT NULL CHECK (finished IN (0, 1)),
            ending text CHECK (ending IN ('finished', 'left', 'cut short')),
            updated_at text NOT NULL,
            UNIQUE (table_name, local_id)
        );
        CREATE INDEX matches_newest ON matches (started_at DESC, id DESC);
        CREATE TABLE match_players (
            match_id bigint NOT NULL REFERENCES matches (id),
            table_name text NOT NULL,
            slot integer NOT NULL,
            player_name text NOT NULL,
            team integer NOT NULL,
            legs_won integer NOT NULL,
            PRIMARY KEY (match_id, slot)
        );
        CREATE INDEX match_players_name ON match_players (player_name);
        CREATE TABLE legs (
            match_id bigint NOT NULL REFERENCES matches (id),
            table_name text NOT NULL,
            leg integer NOT NULL,
            starter_slot integer NOT NULL,
            winner_slot integer,
            family text NOT NULL,
            PRIMARY KEY (match_id, leg)
        );
        CREATE TABLE darts (
            match_id bigint NOT NULL,
            table_name text NOT NULL,
            leg integer NOT NULL,
            turn integer NOT NULL,
            slot integer NOT NULL,
            dart integer NOT NULL CHECK (dart BETWEEN 1 AND 3),
            code integer NOT NULL,
            segment integer NOT NULL,
            multiplier integer NOT NULL,
            points integer NOT NULL,
            counted integer NOT NULL CHECK (counted IN (0, 1)),
            bounced integer NOT NULL CHECK (bounced IN (0, 1)),
            marks integer NOT NULL,
            left_before integer NOT NULL,
            bust integer NOT NULL CHECK (bust IN (0, 1)),
            halved integer NOT NULL CHECK (halved IN (0, 1)),
            PRIMARY KEY (match_id, leg, turn, dart),
            FOREIGN KEY (match_id, leg) REFERENCES legs (match_id, leg)
        );
        """,
    ];

    public static async Task Migrate(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await Execute(connection, "SELECT pg_advisory_xact_lock(@lock)", cancel, ("@lock", MigrationLock));
        await Execute(connection, "CREATE TABLE IF NOT EXISTS oche_schema (version integer NOT NULL)", cancel);
        await using (var read = new NpgsqlCommand("SELECT max(version) FROM oche_schema", connection))
        {
            var version = await read.ExecuteScalarAsync(cancel) is int v ? v : 0;
            if (version > Steps.Length)
                throw new InvalidOperationException($"the server's tables are of a later version of Oche ({version}; this one knows {Steps.Length})");
            for (; version < Steps.Length; version++)
                await Execute(connection, Steps[version], cancel);
            await Execute(connection, "DELETE FROM oche_schema", cancel);
            await Execute(connection, "INSERT INTO oche_schema (version) VALUES (@version)", cancel, ("@version", Steps.Length));
        }
        await transaction.CommitAsync(cancel);
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(cancel);
    }
}
