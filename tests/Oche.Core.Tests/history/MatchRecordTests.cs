/*
 * Plays games through the screen harness and checks what reaches the match history.
 * RecordingHistory is handed to the app in HarnessOptions; Begin gives out a Recorded for each
 * match, which keeps the darts, wins and end reported to it for the test to read afterwards. Its
 * callbacks also assert that nothing arrives once the end is reported, so a wrong order of calls
 * fails inside the app's own call. Most tests steer with throws and clicks, and wait for a winner
 * box before going on.
 */
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Testing;
using CF = Oche.Core.Tests.Games.Cricket.CricketFixture;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.History;

/// <summary>What the game screens hand the match history: the darts as they stand, the legs' wins and the match's end.</summary>
public class MatchRecordTests
{
    /// <summary>Keeps every call a game screen makes, as the match history would receive them.</summary>
    private sealed class RecordingHistory : IMatchHistory
    {
        public List<Recorded> Matches { get; } = [];

        /// <summary>
        /// Each call adds an entry, so the tests' Assert.Single also proves that a game, with all
        /// its legs, begins one match only.
        /// </summary>
        public IMatchRecorder Begin(MatchStart start)
        {
            var match = new Recorded(start);
            Matches.Add(match);
            return match;
        }
    }

    private sealed class Recorded(MatchStart start) : IMatchRecorder
    {
        public MatchStart Start { get; } = start;
        /// <summary>
        /// The latest state of each leg by its number, while DartsPerCall below keeps the size of
        /// every report in order.
        /// </summary>
        public Dictionary<int, (int Starter, GameFamily Family, IReadOnlyList<RecordedDart> Darts)> Legs { get; } = [];
        public List<int> DartsPerCall { get; } = [];
        public List<(int Leg, int Winner, int[] LegsWon)> Wins { get; } = [];
        public MatchEnd? End { get; private set; }

        /// <summary>
        /// Each report carries the whole leg and replaces the one before, which is how an undo can
        /// make the list shorter. The darts are copied, so a later change to the caller's list
        /// can't alter what was recorded.
        /// </summary>
        public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts)
        {
            Assert.Null(End);
            Legs[leg] = (starterSlot, family, [.. darts]);
            DartsPerCall.Add(darts.Count);
        }

        /// <summary>
        /// The legs won are copied in seat order: 1, 0 means that the first seat has one leg and
        /// the second none.
        /// </summary>
        public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon)
        {
            Assert.Null(End);
            Wins.Add((leg, winnerSlot, [.. legsWon]));
        }

        /// <summary>
        /// The assertion makes a second end a failure, which matters where a game is left and the
        /// app is then disposed.
        /// </summary>
        public void Ended(MatchEnd how)
        {
            Assert.Null(End);
            End = how;
        }
    }

    /// <summary>
    /// Narrows a dart to the values the X01 test compares, as a tuple that can be written out in
    /// the expected list.
    /// </summary>
    private static (int Turn, int Slot, int Dart, int Code, int Points, bool Counted, bool Bounced, int LeftBefore, bool Bust) Row(RecordedDart d) =>
        (d.Turn, d.Slot, d.Dart, d.Code, d.Points, d.Counted, d.Bounced, d.LeftBefore, d.Bust);

    [Fact]
    public void AGamePlayedThroughTheScreenHandsOverTheDartsAsTheyStand()
    {
        var history = new RecordingHistory();
        using var app = Start(2, [3, 4], g => g.enumOptionOut = 1, new HarnessOptions { Recorder = history });
        app.SetScore(0, 60);
        app.SetScore(1, 60);

        // player 1: S20, S19 corrected to S20, S5
        app.Throw(20, 19);
        // Selecting the second dart makes the next throw replace it, so S19 leaves no trace in the
        // darts handed over.
        app.Click("dartScore_2");
        app.Throw(20);
        app.Throw(5);
        app.NextPlayer();
        // player 2 busts: S10, then T20 over the 50 left
        app.Throw(10, 80);
        app.NextPlayer();
        // player 1: S1, S5 bounced out, S2
        app.Throw(1, 5, BounceCode, 2);
        app.NextPlayer();
        // player 2 has thrown nothing: the undo takes back player 1's S2, whose turn reopens; D7 finishes 14
        app.Click("btnUndo");
        app.Frame();
        app.Throw(47);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the winner box");

        var match = Assert.Single(history.Matches);
        // The start score is the game's own 501, not the 60 that SetScore puts on the players
        // afterwards.
        Assert.Equal((2, 501, 1, 1), (match.Start.GameNumber, match.Start.StartScore, match.Start.LegsToWin, match.Start.OutOption));
        Assert.Equal([new MatchSeat(1, app.GameData.playerName[0], 0), new MatchSeat(2, app.GameData.playerName[1], 0)], match.Start.Seats);
        // each passed turn, the undo that took the third turn back, and the finish
        Assert.Equal([3, 5, 8, 5, 8], match.DartsPerCall);
        var (starter, family, darts) = match.Legs[1];
        Assert.Equal((1, GameFamily.X01), (starter, family));
        // Both darts of the bust are uncounted with 0 points but keep the 60 and 50 left before
        // them. The bounced S5 takes nothing off, so D7 is thrown at the same 14.
        Assert.Equal(
        [
            (1, 1, 1, 20, 20, true, false, 60, false), (1, 1, 2, 20, 20, true, false, 40, false), (1, 1, 3, 5, 5, true, false, 20, false),
            (2, 2, 1, 10, 0, false, false, 60, true), (2, 2, 2, 80, 0, false, false, 50, true),
            (3, 1, 1, 1, 1, true, false, 15, false), (3, 1, 2, 5, 0, false, true, 14, false), (3, 1, 3, 47, 14, true, false, 14, false),
        ], darts.Select(Row));
        // The finishing dart has been reported by now, but no win while the box is open, since the
        // finish can still be taken back there.
        Assert.Empty(match.Wins);

        // the win stands once the box is left
        app.Click("btnMainMenu");
        Assert.Equal([(1, 1, new[] { 1, 0 })], match.Wins.Select(w => (w.Leg, w.Winner, w.LegsWon)));
        Assert.Equal(MatchEnd.Finished, match.End);
    }

    [Fact]
    public void AMedleyIsOneMatchWhoseLegsEachHaveTheirOwnGame()
    {
        var history = new RecordingHistory();
        using var app = Start(10, [3, 4], g => g.numberOfLeg = 2, new HarnessOptions { Recorder = history });
        app.SetScore(0, 40);
        // Code 60 is D20, which finishes the 40 left with one dart and ends the X01 leg.
        app.Throw(60);
        app.AdvanceUntil(() => app.IsShown("WinnerLegPanel"), 2, "the leg winner box");
        app.Click("btnPlayNextLeg");
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.CricketGame, 3, "the Cricket leg");
        app.Frame();
        foreach (var turn in new[] { new byte[] { 80, 79, 78 }, [77, 76, 75], [82, 81] })
        {
            app.Throw(turn);
            // Only full turns are passed on: NextPlayer ends player 1's turn and the code after it
            // passes the opponent's. The last turn wins with its second dart, so there is nobody
            // to pass to.
            if (turn.Length == 3)
            {
                CF.NextPlayer(app);
                app.Throw(NextPlayerCode);
                app.Frame();
            }
        }
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the game winner box");
        app.Click("btnMainMenu");

        var match = Assert.Single(history.Matches);
        // Sorted by leg number, because a dictionary promises no order.
        Assert.Equal([GameFamily.X01, GameFamily.Cricket], match.Legs.OrderBy(l => l.Key).Select(l => l.Value.Family));
        Assert.Equal([(1, 1), (2, 1)], match.Wins.Select(w => (w.Leg, w.Winner)));
        // Six trebles give 18 marks and the two bull darts 2 and 1, together the 21 checked below.
        Assert.Equal([3, 3, 3, 3, 3, 3, 2, 1], match.Legs[2].Darts.Where(d => d.Slot == 1).Select(d => d.Marks));
        Assert.Equal(MatchEnd.Finished, match.End);

        // the match's figures read the legs by their own games
        var figures = MatchFigures.Of(app.App.Services.Match.Detail()!);
        Assert.Equal((1, 21), (figures[0].X01!.Darts, figures[0].Cricket!.Marks));
    }

    /// <summary>
    /// Expected darts are written in the format built in the test. The figure before the last slash
    /// is the thrower's own score before the dart: 36 after the treble 12. In cut throat the 60
    /// points stand on player 1's dart, but it is player 2 whose score before is 60. Player 2's
    /// halving is flagged on all three darts, even though half of 0 is still 0.
    /// </summary>
    public static TheoryData<string, byte[], byte[], string> OwnGames => new()
    {
        // Halve It round 1 (target 12): player 1's treble 12 scores, player 2's turn off the target halves
        { "halve it", [72, 1, MissedCode], [1, 2, 3], "1:36+0/0/0 1:0-0/36/0 1:0-0/36/0 2:0-0/0/H 2:0-0/0/H 2:0-0/0/H" },
        // cut throat: the first treble 20 closes the number, the second puts 60 on the open opponent
        { "cut throat", [80, 80, MissedCode], [MissedCode, MissedCode, MissedCode], "1:0+3/0/0 1:60+3/0/0 1:0-0/0/0 2:0-0/60/0 2:0-0/60/0 2:0-0/60/0" },
    };

    [Theory]
    [MemberData(nameof(OwnGames))]
    public void EachGameRecordsWhatItsRulesScored(string game, byte[] first, byte[] second, string expected)
    {
        var history = new RecordingHistory();
        var options = new HarnessOptions { Recorder = history };
        // Only the start differs between the two games; the throws and the comparison below are
        // shared.
        using var app = game == "halve it" ? Start(17, [3, 4], options: options) : CF.Start(CF.CutThroat, [3, 4], options: options);
        app.Throw(first);
        app.NextPlayer();
        app.Throw(second);
        app.NextPlayer();
        var darts = history.Matches.Single().Legs[1].Darts;
        // slot: points, + counted or - not, marks / the score before / H halved
        Assert.Equal(expected, string.Join(" ", darts.Select(d => d.Slot + ":" + d.Points + (d.Counted ? "+" : "-") + d.Marks + "/" + d.LeftBefore + "/" + (d.Halved ? "H" : "0"))));
    }

    [Fact]
    public void AFinishTakenBackInTheWinnerBoxIsNoWin()
    {
        var history = new RecordingHistory();
        using var app = Start(2, [3, 4], options: new HarnessOptions { Recorder = history });
        app.SetScore(0, 40);
        app.Throw(60);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the winner box");
        var match = history.Matches.Single();
        // The match service already names a winner while the box is open, although the recorder
        // has been told of no win.
        Assert.Equal(1, app.App.Services.Match.Detail()!.Legs[0].WinnerSlot);
        // Turns the winning dart into a bounce-out, which reopens the turn; the two misses then
        // fill it so that it can be passed.
        app.Click("btnBounce_Winning");
        app.Frame();
        app.Throw(MissedCode, MissedCode);
        app.NextPlayer();

        // The dart stays in the record with its code, now bounced and worth 0, instead of being
        // removed.
        Assert.Equal([(60, true, 0)], match.Legs[1].Darts.Take(1).Select(d => (d.Code, d.Bounced, d.Points)));
        Assert.Empty(match.Wins);
        Assert.Null(app.App.Services.Match.Detail()!.Legs[0].WinnerSlot);
    }

    /// <summary>
    /// Leaving through the menu reports Left, while disposing of the app in mid-game reports
    /// CutShort. In the first case Dispose still follows, and must not report a second end.
    /// </summary>
    [Theory]
    [InlineData("left", MatchEnd.Left)]
    [InlineData("closed", MatchEnd.CutShort)]
    public void AGameNotPlayedToItsEndSaysHowItEnded(string how, MatchEnd expected)
    {
        var history = new RecordingHistory();
        // Not a using declaration, because disposing is itself a step of the test and has to come
        // before the assertions.
        var app = Start(2, [3, 4], options: new HarnessOptions { Recorder = history });
        app.Throw(60, 1);
        app.Throw(NextPlayerCode);
        app.Frame();
        if (how == "left")
        {
            app.Click("btnBack");
            app.Click("btnMainMenu2");
            app.Advance(2);
        }
        app.Dispose();

        var match = Assert.Single(history.Matches);
        Assert.Equal(expected, match.End);
        // Passing the turn after two darts adds no third one to the record.
        Assert.Equal([60, 1], match.Legs[1].Darts.Select(d => d.Code));
        Assert.Empty(match.Wins);
    }
}
