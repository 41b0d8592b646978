using System.Globalization;
using Oche.Core.Platform;
using Oche.Core.Players;

namespace Oche.Core.Data;

/// <summary>Why a setup cannot start: the key of the text the player reads, the text's one argument, and the log line.</summary>
public sealed record StartRefusal(string Key, string Argument, string LogLine)
{
    /// <summary>The text in the player's language, given the lookup of a key.</summary>
    public string Text(Func<string, string> lookup) => string.Format(CultureInfo.InvariantCulture, lookup(Key), Argument);
}

/// <summary>
/// The one way into a game. The creation screen's PLAY, the previous game, the favorite game and the
/// quick games all start here, so a setup starts, or is refused with the same text, whichever way the
/// player comes. What can be made sound is mended the way the creation screen mends it when it shows
/// the setup (legs, in and out, team play, the player count, the game's number, the seats' names);
/// what cannot (no game, a place without a player, a human player on two places) refuses the start and
/// leaves the stored setups as they were.
/// </summary>
public static class GameStart
{
    public const string UnknownGameKey = "Menu_GameUnknown";
    public const string NoPlayerKey = "Start_NoPlayer";
    public const string NoPlayersKey = "Start_NoPlayers";
    public const string PlayerTwiceKey = "Start_PlayerTwice";

    /// <summary>Registry indices below this are the computer opponents.</summary>
    public const int ComputerOpponents = 3;

    private static readonly uint[] Legs = [1, 3, 5, 7];

    /// <summary>
    /// The game a record names: its number when that names a game; for a record without a number (a
    /// fresh record's 0) the game its type and option give, when its name agrees; else null.
    /// </summary>
    public static uint? GameOf(GameData record)
    {
        if (GameCatalogue.IsGame(record.enumGameName))
            return record.enumGameName;
        if (GameCatalogue.Find(record.enumGameName) is { Family: GameFamily.None }
            && GameCatalogue.IndexOf(record.enumGameType, record.enumGameOption) is { } index
            && string.Equals(record.gameName, GameCatalogue.DisplayName(index), StringComparison.Ordinal))
            return index;
        return null;
    }

    /// <summary>
    /// Makes the record's number, type and option name one game: a record without a number gets the
    /// number of its type and option (when its name agrees), and a type and option that disagree with
    /// the number follow it, since the number is what is played. True when the record changed.
    /// </summary>
    public static bool ResolveGame(GameData record, ILog log)
    {
        if (GameOf(record) is not { } index || GameCatalogue.TypeAndOption(index) is not { } game)
            return false;
        var (type, option) = game;
        if (record.enumGameName == index && record.enumGameType == type && record.enumGameOption == option)
            return false;
        log.Info("Stored game " + record.gameName + " (game " + record.enumGameName + ", type " + record.enumGameType + ", option " + record.enumGameOption
            + ") is game " + index + ", type " + type + ", option " + option);
        record.enumGameName = index;
        record.enumGameType = type;
        record.enumGameOption = option;
        return true;
    }

    /// <summary>The players a start seats: four in team play, else the record's count, one for a count that cannot be.</summary>
    public static int PlayersOf(GameData record) =>
        record.teamPlay ? 4 : record.numberOfPlayer is >= 1 and <= GameData.MaxPlayers ? (int)record.numberOfPlayer : 1;

    /// <summary>The name a seat shows for a profile: the profile's, cut to the length the players screen allows.</summary>
    public static string SeatName(PlayerProfileData profile)
    {
        var name = profile.playerName ?? "";
        var letters = new StringInfo(name);
        return letters.LengthInTextElements <= PlayerNames.MaxLength ? name : letters.SubstringByTextElements(0, PlayerNames.MaxLength);
    }

    /// <summary>Why the record cannot start, or null when it can (after <see cref="Mend"/>). Changes nothing.</summary>
    public static StartRefusal? Refusal(GameData record, PlayerRegistryController registry)
    {
        if (GameOf(record) is null)
            return new StartRefusal(UnknownGameKey, "", "Start of " + record.gameName + " refused: game number " + record.enumGameName + " names no game");
        var players = PlayersOf(record);
        var empty = Enumerable.Range(0, players).Where(i => registry.ProfileAt(record.idx_PlayerRegistry[i]) is null).ToList();
        if (empty.Count > 0)
        {
            var places = string.Join(", ", empty.Select(i => (i + 1).ToString(CultureInfo.InvariantCulture)));
            return new StartRefusal(empty.Count == 1 ? NoPlayerKey : NoPlayersKey, places,
                "Start of " + record.gameName + " refused: player slot " + string.Join(", ", empty) + " names no player profile");
        }
        // a person throws for one place; a computer opponent is a level, and several may play
        var twice = Enumerable.Range(0, players).Where(i => record.idx_PlayerRegistry[i] >= ComputerOpponents)
            .GroupBy(i => record.idx_PlayerRegistry[i]).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
            return new StartRefusal(PlayerTwiceKey, SeatName(registry.playerRegistryData[twice.Key]),
                "Start of " + record.gameName + " refused: player slots " + string.Join(", ", twice) + " name the same profile " + twice.Key);
        return null;
    }

    /// <summary>
    /// Mends in place what a start mends, logging each mend: the game's number, type and option; team
    /// play only for an X01 game, and then four players; a player count that cannot be made one; legs
    /// other than 1, 3, 5 or 7 made one; in and out rules out of range made single; each seat's name
    /// the profile's. The record must have passed <see cref="Refusal"/>.
    /// </summary>
    public static void Mend(GameData record, PlayerRegistryController registry, ILog log)
    {
        ResolveGame(record, log);
        if (record.teamPlay && GameCatalogue.Find(record.enumGameName) is not { Family: GameFamily.X01 })
        {
            log.Info("Team play is for X01 games only: " + record.gameName + " starts without it, with 4 players");
            record.teamPlay = false;
            record.numberOfPlayer = 4;
        }
        var players = (uint)PlayersOf(record);
        if (record.numberOfPlayer != players)
        {
            log.Info("Stored game has " + record.numberOfPlayer + " players" + (record.teamPlay ? " in team play" : "") + "; it starts with " + players);
            record.numberOfPlayer = players;
        }
        if (!Legs.Contains(record.numberOfLeg))
        {
            log.Info("Stored game has " + record.numberOfLeg + " legs; it starts with 1");
            record.numberOfLeg = 1;
        }
        if (record.enumOptionIn > 2)
        {
            log.Info("Stored in rule " + record.enumOptionIn + " is no rule; the game starts single in");
            record.enumOptionIn = 0;
        }
        if (record.enumOptionOut > 2)
        {
            log.Info("Stored out rule " + record.enumOptionOut + " is no rule; the game starts single out");
            record.enumOptionOut = 0;
        }
        for (var i = 0; i < players; i++)
        {
            if (registry.ProfileAt(record.idx_PlayerRegistry[i]) is not { } profile)
                continue;
            var name = SeatName(profile);
            if (record.playerName[i] == name)
                continue;
            log.Info("Player slot " + i + " stored the name " + record.playerName[i] + "; it seats " + name + " (registry index " + record.idx_PlayerRegistry[i] + ")");
            record.playerName[i] = name;
        }
    }

    /// <summary>
    /// Starts a stored setup: the current record, or the favorite game copied into it. A refused setup
    /// changes nothing and gives the refusal (logged); else the current record is mended, initialised for
    /// a new game and saved, and null is returned: the caller opens the game's screen. A start from the
    /// main menu also empties the slots not in use.
    /// </summary>
    public static StartRefusal? Prepare(SetupDataController setup, PlayerRegistryController registry, ILog log, bool favorite, bool emptyUnusedSlots)
    {
        if (Refusal(favorite ? setup.favoriteGame : setup.gameData, registry) is { } refusal)
        {
            log.Error(refusal.LogLine);
            return refusal;
        }
        if (favorite)
            setup.Favorite2GameData();
        var game = setup.gameData;
        Mend(game, registry, log);
        if (!NewGameInitialization.initNewGameDataForPlay(game, registry, log, emptyUnusedSlots))
        {
            // cannot happen after the check; refuse rather than start a game the record cannot hold
            var failed = Refusal(game, registry) ?? new StartRefusal(UnknownGameKey, "", "Start of " + game.gameName + " refused by the new game initialisation");
            log.Error(failed.LogLine);
            return failed;
        }
        setup.saveGameData();
        return null;
    }
}
