using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.History;

namespace Oche.Core.Games;

// The match's record: each dart as the rules scored it, each passed turn of the leg handed to the
// match history, the leg's win and the match's end. The record lives in the app's match recording,
// which outlives this screen, so a Medley's legs on the other screen add to the same match.
public abstract partial class GameScreenController
{
    /// <summary>What a dart found before it was scored: the thrower's score, every player's score and the thrower's marks.</summary>
    private readonly record struct Standing(int Left, uint[] Scores, uint Marks);

    /// <summary>What one dart of the open turn did by the rules, as it was scored.</summary>
    private readonly record struct DartOutcome(int LeftBefore, int Points, int Marks, bool Bust);

    private readonly DartOutcome[] outcomes = new DartOutcome[3];

    // the legs won as the leg began, to tell who won it
    private uint[] legWonAtStart = [];

    private MatchRecording Match => Context.Match;

    /// <summary>The family the darts of this screen's legs are read by: its own game, a Medley's leg by this screen's game.</summary>
    private GameFamily LegFamily => ThisScreen == ScreenNumbers.CricketGame ? GameFamily.Cricket
        : GameCatalogue.Find(GameIndex)?.Family switch
        {
            GameFamily.HalveIt => GameFamily.HalveIt,
            GameFamily.Shanghai => GameFamily.Shanghai,
            _ => GameFamily.X01,
        };

    /// <summary>The screen opens: a new match begins, or a Medley's match goes on with its next leg here.</summary>
    private void RecordScreenStart()
    {
        if (Match.ContinuesOn(ThisScreen))
            Match.NextLeg();
        else
            Match.Begin(MatchStartOf());
        RecordLegStart();
    }

    private MatchStart MatchStartOf()
    {
        var game = gameData;
        var seats = Enumerable.Range(0, Players)
            .Select(i => new MatchSeat(i + 1, game.playerName[i], game.teamPlay ? X01.TeamPlayRules.TeamOf(i) : 0)).ToArray();
        return new MatchStart(Context.Platform.Clock.UtcNow, (int)game.enumGameName, game.gameName, GameCatalogue.Find(GameIndex)?.Family ?? GameFamily.None,
            GameCatalogue.StartScore(GameIndex), (int)game.numberOfLeg, seats)
        {
            OutOption = (int)game.enumOptionOut,
            InOption = (int)game.enumOptionIn,
        };
    }

    /// <summary>A leg begins on this screen.</summary>
    private void RecordLegStart() => legWonAtStart = [.. gameData.legWon];

    /// <summary>The next leg of the match, here or on the other screen of a Medley.</summary>
    private void RecordNextLeg(int? otherScreen)
    {
        RecordLegWon();
        if (otherScreen is { } screen)
            Match.ContinueOn(screen);
        else
            Match.NextLeg();
    }

    /// <summary>The game again: the match played ends, and a new one begins (on another screen, as that screen opens).</summary>
    private void RecordGameAgain(bool otherScreen)
    {
        RecordMatchEnd();
        if (!otherScreen)
            Match.Begin(MatchStartOf());
    }

    private Standing StandingNow() =>
        new((int)gameData.playerCurrentScore[currentPlayer], [.. gameData.playerCurrentScore], gameData.totalMarkEarned[currentPlayer]);

    /// <summary>The dart at <paramref name="index"/> has been scored from <paramref name="before"/>: what it did is kept for its turn's record.</summary>
    private void KeepDartOutcome(int index, Standing before)
    {
        if (index is < 0 or > 2)
            return;
        var game = gameData;
        var after = (int)game.playerCurrentScore[currentPlayer];
        var bust = roundStatus == RoundStatus.GAME_BUSTED;
        var points = LegFamily switch
        {
            GameFamily.X01 => bust ? 0 : before.Left - after,
            // Cricket points go to the thrower, or in cut throat to every opponent still open on the number
            GameFamily.Cricket => Enumerable.Range(0, Players).Select(p => (int)game.playerCurrentScore[p] - (int)before.Scores[p]).Prepend(0).Max(),
            _ => Math.Max(0, after - before.Left),
        };
        outcomes[index] = new DartOutcome(before.Left, Math.Max(0, points), (int)(game.totalMarkEarned[currentPlayer] - before.Marks), bust);
    }

    /// <summary>
    /// The open turn's darts as the rules scored them. A Halve It or Shanghai turn passed with no dart is
    /// still a round (in Halve It a halved one): it is kept as one missed dart from
    /// <paramref name="scoreAtStart"/>, so the round and its halving stay in the match's figures.
    /// </summary>
    private RecordedDart[] RecordedTurn(int turn, int player, int scoreAtStart = 0)
    {
        var count = ReportedCount;
        if (count == 0 && LegFamily is GameFamily.HalveIt or GameFamily.Shanghai)
            return [new RecordedDart(turn, player + 1, 1, (int)specialKeyValue.KEY_MISSED, 0, 0, 0, false, false, 0, scoreAtStart, false, LegFamily == GameFamily.HalveIt)];
        var darts = new RecordedDart[count];
        var bust = false;
        for (var i = 0; i < count; i++)
            bust |= outcomes[i].Bust;
        for (var i = 0; i < count; i++)
        {
            var dart = reported[i];
            var outcome = outcomes[i];
            var bounced = dart.Kind == DartKind.Bounced;
            var hit = dart.Multiplier > 0 && dart.Segment > 0;
            var points = bounced || bust ? 0 : outcome.Points;
            var marks = bounced ? 0 : outcome.Marks;
            darts[i] = new RecordedDart(turn, player + 1, i + 1, hit ? BoardCodes.Encode(dart.Segment, dart.Multiplier) : (int)specialKeyValue.KEY_MISSED,
                hit ? dart.Segment : 0, hit ? dart.Multiplier : 0, points, points > 0 || marks > 0, bounced, marks, outcome.LeftBefore, bust, false);
        }
        // a Halve It turn with no dart on its target halves the thrower's score
        if (LegFamily == GameFamily.HalveIt && !darts.Any(d => d.Counted))
            darts = [.. darts.Select(d => d with { Halved = true })];
        return darts;
    }

    /// <summary>The leg's darts as they stand: the passed turns, and with <paramref name="open"/> the open turn's.</summary>
    private RecordedDart[] LegRecorded(bool open)
    {
        var passed = legTurns.Reverse().SelectMany(t => t.Recorded);
        return open && turnBase is { } turn && ReportedCount > 0 ? [.. passed, .. RecordedTurn(legTurns.Count + 1, turn.Player)] : [.. passed];
    }

    /// <summary>The leg as it stands after a turn passed or an undo took one back.</summary>
    private void RecordLegChanged()
    {
        if (!isPlayOn)
            Match.LegChanged(LegStarterSlot, LegFamily, LegRecorded(open: false));
    }

    /// <summary>The slot, from 0, whose win the winner box shows: a count-up game's winner, else the finisher (or a team's first).</summary>
    private int? LegWinner()
    {
        var rose = Enumerable.Range(0, Players).Where(i => i < legWonAtStart.Length && gameData.legWon[i] > legWonAtStart[i]).ToArray();
        if (rose.Length == 0)
            return null;
        return rose.Contains(currentPlayer) ? currentPlayer : rose[0];
    }

    /// <summary>A winner box opens: the leg with its finishing turn, its winner named while the finish may still be taken back.</summary>
    private void RecordFinishShown()
    {
        if (isPlayOn || LegWinner() is not { } winner)
            return;
        Match.LegChanged(LegStarterSlot, LegFamily, LegRecorded(open: true), winner + 1);
    }

    /// <summary>The leg's finish stands (the winner box is being left): the leg is won.</summary>
    private void RecordLegWon()
    {
        if (isWinningBoxActive && LegWinner() is { } winner)
            Match.LegWon(winner + 1, [.. gameData.legWon.Take(Players).Select(w => (int)w)]);
    }

    /// <summary>The match ends here: finished when a player has the legs to win, else left.</summary>
    private void RecordMatchEnd()
    {
        RecordLegWon();
        Match.End(GameWon() ? MatchEnd.Finished : MatchEnd.Left);
    }

    /// <summary>The screen goes while no other screen of the match follows (the app closes): a shown win stands, the rest is cut short.</summary>
    private void RecordScreenGone()
    {
        if (Leaving)
            return;
        RecordLegWon();
        if (GameWon() && isWinningBoxActive)
            Match.End(MatchEnd.Finished);
    }

    /// <summary>The figures of the match being played, or null when none is recorded.</summary>
    private protected MatchDetail? MatchSoFar() => Match.Detail();
}
