using Microsoft.Data.Sqlite;

namespace Oche.History;

/// <summary>
/// The local database's tables, by version: <c>PRAGMA user_version</c> holds the version a database is at,
/// and each step below takes it one version on, in one transaction. A new version adds a step; the
/// steps already shipped never change.
/// </summary>
internal static class LocalSchema
{
    private static readonly string[] Steps =
    [
        // 1: the first form
        """
        CREATE TABLE matches (
            id INTEGER PRIMARY KEY,
            table_name TEXT NOT NULL,
            started_at TEXT NOT NULL,
            ended_at TEXT,
            game_number INTEGER NOT NULL,
            game_name TEXT NOT NULL,
            family TEXT NOT NULL,
            start_score INTEGER NOT NULL,
            legs_to_win INTEGER NOT NULL,
            finished INTEGER NOT NULL DEFAULT 0 CHECK (finished IN (0, 1)),
            ending TEXT CHECK (ending IN ('finished', 'left', 'cut short')),
            updated_at TEXT NOT NULL
        );
        CREATE INDEX matches_newest ON matches (started_at DESC, id DESC);
        CREATE TABLE match_players (
            match_id INTEGER NOT NULL REFERENCES matches (id),
            slot INTEGER NOT NULL,
            player_name TEXT NOT NULL,
            team INTEGER NOT NULL,
            legs_won INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (match_id, slot)
        );
        CREATE INDEX match_players_name ON match_players (player_name);
        CREATE TABLE legs (
            match_id INTEGER NOT NULL REFERENCES matches (id),
            leg INTEGER NOT NULL,
            starter_slot INTEGER NOT NULL,
            winner_slot INTEGER,
            family TEXT NOT NULL,
            PRIMARY KEY (match_id, leg)
        );
        CREATE TABLE darts (
            match_id INTEGER NOT NULL,
            leg INTEGER NOT NULL,
            turn INTEGER NOT NULL,
            slot INTEGER NOT NULL,
            dart INTEGER NOT NULL CHECK (dart BETWEEN 1 AND 3),
            code INTEGER NOT NULL,
            segment INTEGER NOT NULL,
            multiplier INTEGER NOT NULL,
            points INTEGER NOT NULL,
            counted INTEGER NOT NULL CHECK (counted IN (0, 1)),
            bounced INTEGER NOT NULL CHECK (bounced IN (0, 1)),
            marks INTEGER NOT NULL,
            left_before INTEGER NOT NULL,
            bust INTEGER NOT NULL CHECK (bust IN (0, 1)),
            halved INTEGER NOT NULL CHECK (halved IN (0, 1)),
            PRIMARY KEY (match_id, leg, turn, dart),
            FOREIGN KEY (match_id, leg) REFERENCES legs (match_id, leg)
        ) WITHOUT ROWID;
        CREATE TABLE outbox (
            match_id INTEGER PRIMARY KEY REFERENCES matches (id)
        );
        """,
    ];

    /// <summary>The version this build writes.</summary>
    public static int Version => Steps.Length;

    /// <summary>The database's version.</summary>
    public static int VersionOf(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the database from its version to this build's, step by step; returns the version it was at.</summary>
    public static int Migrate(SqliteConnection connection)
    {
        var from = VersionOf(connection);
        for (var version = from; version < Steps.Length; version++)
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // the version is a number of ours, never outside text
            command.CommandText = Steps[version] + ";\nPRAGMA user_version = " + (version + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
            transaction.Commit();
        }
        return from;
    }
}
