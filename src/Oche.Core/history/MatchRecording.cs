using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.History;

/// <summary>
/// The match being played, kept for as long as the app runs: a Medley passes from one game screen to
/// the other between legs, and its record goes on across them. It hands every change to the history's
/// recorder and keeps the same match as a <see cref="MatchDetail"/>, so the figures of the game being
/// played are read from it as those of a kept match are.
/// </summary>
public sealed class MatchRecording(IMatchHistory history, IClock clock, ILog log)
{
    private IMatchRecorder? recorder;
    private MatchStart? start;
    private readonly List<LegRow> legs = [];
    private int? continuesOn;
    private bool legWon;

    /// <summary>Whether a match is being recorded.</summary>
    public bool IsOpen => recorder is not null;

    /// <summary>The leg being played, from 1.</summary>
    public int Leg { get; private set; }

    /// <summary>A game screen opens: true when it plays on the match whose last leg sent it here.</summary>
    public bool ContinuesOn(int screen) => IsOpen && continuesOn == screen;

    /// <summary>A new match begins with its first leg; one still open is cut short first.</summary>
    public void Begin(MatchStart match)
    {
        End(MatchEnd.CutShort);
        start = match;
        legs.Clear();
        Leg = 1;
        legWon = false;
        continuesOn = null;
        recorder = history.Begin(match);
        log.Info("Match history: " + match.GameName + " begins with " + match.Seats.Count + " players");
    }

    /// <summary>The next leg of the match begins (here or, for a Medley, on the other game screen).</summary>
    public void NextLeg()
    {
        if (!IsOpen)
            return;
        Leg++;
        legWon = false;
        continuesOn = null;
    }

    /// <summary>The match's next leg is played on <paramref name="screen"/>, which opens next.</summary>
    public void ContinueOn(int screen) => continuesOn = screen;

    /// <summary>The leg's darts as they stand now; while its finish is shown, <paramref name="finisher"/> names its winner.</summary>
    public void LegChanged(int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts, int? finisher = null)
    {
        if (recorder is not { } open || legWon)
            return;
        // a leg the recorder never heard of before this one stands empty in its place
        while (legs.Count < Leg - 1)
            legs.Add(new LegRow(legs.Count + 1, starterSlot, null, family, []));
        var row = new LegRow(Leg, starterSlot, finisher, family, darts);
        if (legs.Count >= Leg)
            legs[Leg - 1] = row;
        else
            legs.Add(row);
        open.LegChanged(Leg, starterSlot, family, darts);
    }

    /// <summary>The leg's finish stands: it is won, once.</summary>
    public void LegWon(int winnerSlot, IReadOnlyList<int> legsWon)
    {
        if (recorder is not { } open || legWon || legs.Count < Leg)
            return;
        legWon = true;
        legs[Leg - 1] = legs[Leg - 1] with { WinnerSlot = winnerSlot };
        open.LegWon(Leg, winnerSlot, legsWon);
    }

    /// <summary>The match ends; nothing more of it is recorded.</summary>
    public void End(MatchEnd how)
    {
        if (recorder is not { } open)
            return;
        recorder = null;
        continuesOn = null;
        open.Ended(how);
        log.Info("Match history: the match ended (" + how + ")");
    }

    /// <summary>The match being played as a kept match reads, or null when none is.</summary>
    public MatchDetail? Detail()
    {
        if (start is not { } match)
            return null;
        var players = match.Seats.Select(s => new MatchPlayerRow(s.Slot, s.PlayerName, s.Team, legs.Count(l => l.WinnerSlot == s.Slot))).ToArray();
        var row = new MatchRow(0, "", match.StartedAtUtc, IsOpen ? null : clock.UtcNow, match.GameNumber, match.GameName, match.LegsToWin, !IsOpen, players);
        return new MatchDetail(row, match.StartScore, match.Family, [.. legs]) { OutOption = match.OutOption };
    }
}
