using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.History;

namespace Oche.Testing;

/// <summary>A leg as it was played, dart by dart.</summary>
public sealed class PlayedLeg(int number, int starter)
{
    public int Number { get; } = number;
    public int Starter { get; } = starter;
    public int? Winner { get; set; }
    public List<RecordedDart> Darts { get; } = [];
}

/// <summary>A match as it was played, to compare with what the history kept.</summary>
public sealed class PlayedMatch(MatchStart start)
{
    public MatchStart Start { get; } = start;
    public List<PlayedLeg> Legs { get; } = [];
    public int[] LegsWon { get; } = new int[start.Seats.Count];
    public MatchEnd? End { get; set; }
}

/// <summary>
/// Plays 501 matches into a recorder as a game screen does: after every closed turn the leg's darts as
/// they stand (now and then first with a wrong dart that is then corrected, which the next call replaces),
/// the leg's winner, the end. Darts are random, with busts and bounce-outs, finishing on a double.
/// </summary>
public static class MatchScript
{
    public static MatchStart Start(DateTime at, int players = 2, int legsToWin = 2, string[]? names = null) =>
        new(at, 1, "501", GameFamily.X01, 501, legsToWin,
            [.. Enumerable.Range(1, players).Select(s => new MatchSeat(s, names?[s - 1] ?? "PLAYER " + s, 0))]);

    /// <summary>Plays the match to its end, or to <paramref name="turns"/> closed turns and then ends it as <paramref name="end"/>.</summary>
    public static PlayedMatch Play(IMatchRecorder recorder, MatchStart start, Random random, int? turns = null, MatchEnd end = MatchEnd.Finished, Action<PlayedMatch>? afterTurn = null)
    {
        var match = new PlayedMatch(start);
        var players = start.Seats.Count;
        var closed = 0;
        for (var legNumber = 1; match.LegsWon.Max() < start.LegsToWin; legNumber++)
        {
            var leg = new PlayedLeg(legNumber, (legNumber - 1) % players + 1);
            match.Legs.Add(leg);
            var left = Enumerable.Repeat(start.StartScore, players).ToArray();
            for (var turn = 1; leg.Winner is null; turn++)
            {
                if (turns is { } most && closed >= most)
                {
                    Finish(recorder, match, end);
                    return match;
                }
                var slot = (leg.Starter - 1 + turn - 1) % players + 1;
                var thrown = Turn(random, turn, slot, ref left[slot - 1], out var won);
                if (random.Next(8) == 0)
                {
                    // a wrong dart first, corrected in the next call
                    var wrong = thrown[0] with { Code = BoardCodes.Encode(1, 1), Segment = 1, Multiplier = 1, Points = 1 };
                    recorder.LegChanged(leg.Number, leg.Starter, GameFamily.X01, [.. leg.Darts, wrong, .. thrown[1..]]);
                }
                leg.Darts.AddRange(thrown);
                recorder.LegChanged(leg.Number, leg.Starter, GameFamily.X01, leg.Darts);
                closed++;
                if (won)
                {
                    leg.Winner = slot;
                    match.LegsWon[slot - 1]++;
                    recorder.LegWon(leg.Number, slot, match.LegsWon);
                }
                afterTurn?.Invoke(match);
            }
        }
        Finish(recorder, match, MatchEnd.Finished);
        return match;
    }

    private static void Finish(IMatchRecorder recorder, PlayedMatch match, MatchEnd end)
    {
        match.End = end;
        recorder.Ended(end);
    }

    private static List<RecordedDart> Turn(Random random, int turn, int slot, ref int left, out bool won)
    {
        var darts = new List<RecordedDart>();
        var before = left;
        var now = left;
        won = false;
        var bust = false;
        for (var dart = 1; dart <= 3 && !won && !bust; dart++)
        {
            if (random.Next(30) == 0)
            {
                darts.Add(new RecordedDart(turn, slot, dart, BoardCodes.Encode(20, 1), 20, 1, 0, false, true, 0, now, false, false));
                continue;
            }
            var (segment, multiplier) = now <= 40 && now % 2 == 0 && random.Next(2) == 0 ? (now / 2, 2)
                : (random.Next(21) is var s && s == 0 ? 25 : s, random.Next(1, 4));
            if (segment == 25 && multiplier == 3)
                multiplier = 2;
            var points = segment * multiplier;
            var after = now - points;
            bust = after < 0 || after == 1 || (after == 0 && multiplier != 2);
            won = after == 0 && multiplier == 2;
            darts.Add(new RecordedDart(turn, slot, dart, BoardCodes.Encode(segment, multiplier), segment, multiplier, points, true, false, 0, now, false, false));
            if (!bust)
                now = after;
        }
        if (bust)
        {
            // a busted turn counts nothing
            for (var i = 0; i < darts.Count; i++)
                darts[i] = darts[i] with { Counted = false, Bust = true };
            now = before;
        }
        left = now;
        return darts;
    }
}
