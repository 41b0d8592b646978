using System.Globalization;
using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.X01;

// The games of the X01 screen as small rule objects over the screen's shared flow: X01 (and the X01 legs
// of a Medley), Halve It and Shanghai. Each supplies how a dart counts and scores, which bulls and treble
// 20s its rounds count, how a bounced dart's points come back, what ends its turn and its game, who its
// boxes name and what its hints advise; the screen chooses one as it starts.
public sealed partial class X01GameController
{
    private Variant? variant;

    /// <summary>The rules of the game being played, chosen once from the catalogue.</summary>
    private Variant Rules => variant ??= Variant.For(this);

    private abstract class Variant(X01GameController screen)
    {
        protected X01GameController Screen { get; } = screen;

        public static Variant For(X01GameController screen)
        {
            var game = GameCatalogue.Find(screen.GameIndex);
            return game?.Family switch
            {
                GameFamily.HalveIt => new HalveIt(screen, game.DoubleBull),
                GameFamily.Shanghai => new Shanghai(screen),
                _ => new X01(screen),
            };
        }

        /// <summary>What the dart counts before its cues (the X01 in rule may count less).</summary>
        public virtual int Counted(int segment, int multiply) => segment * multiply;

        /// <summary>The dart scored on the thrower: the turn's status, and whether its bust overshot the score.</summary>
        public abstract (RoundStatus Status, bool Overshot) Score(int segment, int multiply, int value);

        /// <summary>Whether a bull in this round counts in the profile (and plays the bullseye).</summary>
        public abstract bool CountsBull(int round);

        /// <summary>Whether a treble 20 in this round counts in the profile (and plays its cue).</summary>
        public abstract bool CountsSixty(int round);

        /// <summary>The open turn's dart at <paramref name="index"/> bounced out: its points come off again.</summary>
        public abstract void TakeBack(int index, int segment, int multiply);

        /// <summary>The advice for the state, shown in the hints panel where <see cref="ShowsHints"/>.</summary>
        public abstract X01Hints Hint(X01HintState state);

        /// <summary>Whether the hints panel is worked out after every redraw.</summary>
        public virtual bool ShowsHints => Screen.gameData.enumOptionOut is CheckoutHints.DoubleOut or CheckoutHints.MasterOut;

        /// <summary>Whether the hint slots are shown from the game's start, before the first advice.</summary>
        public virtual bool HintSlotsFromStart => false;

        /// <summary>Whether the next-player box calls the turn's total.</summary>
        public virtual bool CallsTurnTotal => true;

        /// <summary>The third dart of the turn scored without ending the game.</summary>
        public virtual void AfterThirdDart()
        {
        }

        /// <summary>The turn is passed on (before it is cleared).</summary>
        public virtual void EndTurn()
        {
        }

        /// <summary>The third dart of the turn missed the board.</summary>
        public virtual void AfterThirdDartMissed()
        {
        }

        /// <summary>A won leg counted: the finisher's leg (team play counts the team's instead), and its statistics.</summary>
        public virtual void CountLeg(bool teamLeg)
        {
        }

        /// <summary>The name the winner boxes show for this game's winner, or null where the finisher is ranked.</summary>
        public virtual string? WinnerName => null;

        /// <summary>A bounce-out while a winner box is shown (or due): the deciding dart taken back.</summary>
        public abstract void BounceInWinnerBox(bool boxShown);

        /// <summary>Whether the game plays rounds to a last one (shown with the round's target) rather than down to a finish.</summary>
        public virtual bool PlaysRounds => false;

        /// <summary>Whether a dart may count nothing until the player is in (the X01 in rules).</summary>
        public virtual bool HasInRule => false;

        /// <summary>The key of the hints panel's title.</summary>
        public virtual string HintsTitle => "Game_CheckoutHints";

        /// <summary>The figures under a register's name.</summary>
        public abstract string RegisterFigures(int slot);
    }

    private sealed class X01(X01GameController screen) : Variant(screen)
    {
        public override bool HasInRule => true;

        /// <summary>This leg's darts and three-dart average.</summary>
        public override string RegisterFigures(int slot) =>
            GameTexts.Counted(Screen.Context.Localization, "Game_RegisterFiguresX01", Screen.gameData.totalDartThrown_X01[slot], Screen.gameData.totalDartThrown_X01[slot],
                Games.RegisterFigures.X01Average(Screen.gameData, slot).ToString("0.0", CultureInfo.InvariantCulture));

        public override int Counted(int segment, int multiply)
        {
            var game = Screen.gameData;
            var player = Screen.currentPlayer;
            var (counted, opened) = X01Rules.ApplyIn(game.enumOptionIn, game.playerX01_GameOpened[player], segment, multiply);
            Screen.dartCounted[Screen.currentDartNbr] = opened != game.playerX01_GameOpened[player];
            game.playerX01_GameOpened[player] = opened;
            Screen.sessionScore += counted;
            game.totalDartThrown_X01[player]++;
            return counted;
        }

        public override (RoundStatus Status, bool Overshot) Score(int segment, int multiply, int value)
        {
            var turnStart = Screen.currentPlayerScore + Screen.sessionScore - value;
            var (outcome, left) = X01Rules.Score(Screen.currentPlayerScore, value, multiply, Screen.gameData.enumOptionOut);
            switch (outcome)
            {
                case X01Outcome.Finished:
                    Screen.acceptDart = false;
                    Screen.currentPlayerScore = 0;
                    return (RoundStatus.GAME_FINISHED, false);
                case X01Outcome.BustWrongRing:
                    Screen.acceptDart = false;
                    Screen.currentPlayerScore = turnStart;
                    return (RoundStatus.GAME_BUSTED, false);
                case X01Outcome.BustOver:
                    Screen.currentPlayerScore = turnStart;
                    return (RoundStatus.GAME_BUSTED, true);
                default:
                    Screen.currentPlayerScore = left;
                    return (RoundStatus.GAME_CONTINUE, false);
            }
        }

        public override bool CountsBull(int round) => true;

        public override bool CountsSixty(int round) => true;

        public override X01Hints Hint(X01HintState state) => CheckoutHints.Of(CheckoutHints.X01, state);

        /// <summary>A turn of nine or fewer plays the fish.</summary>
        public override void AfterThirdDart()
        {
            if (Screen.sessionScore <= 9)
                Screen.sounds.PlayFishSound();
        }

        public override void CountLeg(bool teamLeg)
        {
            if (!teamLeg)
                Screen.gameData.legWon[Screen.currentPlayer]++;
            X01Statistics.AddLeg(Screen.gameData, Screen.profile_of_Player, Screen.currentPlayer, Screen.winningTeam);
        }

        public override void BounceInWinnerBox(bool boxShown) => Screen.BounceFinish(boxShown);

        public override void TakeBack(int index, int segment, int multiply)
        {
            // only a dart that counted is taken back: a missed or already bounced dart left the player's opened count alone
            var game = Screen.gameData;
            var player = Screen.currentPlayer;
            if (!Screen.dartCounted[index] || game.playerX01_GameOpened[player] <= 0)
                return;
            var value = segment * multiply;
            Screen.sessionScore -= value;
            Screen.currentPlayerScore += value;
            game.playerX01_GameOpened[player]--;
            Screen.ShowTakenBack();
        }
    }

    /// <summary>
    /// The count-up games: a dart on the round's target adds its points; a bounced one takes them off. The
    /// last player's turn of the last round ends the game, won by the highest score.
    /// </summary>
    private abstract class CountUp(X01GameController screen) : Variant(screen)
    {
        /// <summary>The round whose last turn ends the game.</summary>
        public abstract int LastRound { get; }

        public override bool PlaysRounds => true;

        public override string HintsTitle => "Game_TargetHints";

        /// <summary>What the round's darts must hit, as the round's heading shows it.</summary>
        public abstract string RoundTarget(int round);

        /// <summary>Whether a turn that hit nothing of its round is halved.</summary>
        protected virtual bool Halves => false;

        /// <summary>The register's figures: the points per round, with the turns halved where the game halves.</summary>
        protected abstract string RegisterFigures(string perRound, int halved);

        public override string RegisterFigures(int slot)
        {
            var (rounds, halved) = Screen.CountUpRounds(slot, Halves ? Scored : null);
            var perRound = (rounds == 0 ? 0 : (double)Screen.gameData.playerCurrentScore[slot] / rounds).ToString("0.0", CultureInfo.InvariantCulture);
            return RegisterFigures(perRound, halved);
        }

        /// <summary>The slot of the game's winner, as the Parts name it for this game.</summary>
        public abstract int Winner { get; set; }

        public override bool ShowsHints => true;

        public override bool HintSlotsFromStart => true;

        public override string? WinnerName => Screen.gameData.playerName[Winner];

        public override void AfterThirdDart() => EndGameCheck(thirdDart: true);

        public override void EndTurn() => EndGameCheck(thirdDart: false);

        public override void BounceInWinnerBox(bool boxShown) => Screen.BounceCountUpWin(this);

        /// <summary>A win at the third dart of a turn (a Shanghai), or false.</summary>
        protected virtual bool WonAtThirdDart() => false;

        /// <summary>A win at the third dart, or the last player's turn of the last round, ends the game.</summary>
        private void EndGameCheck(bool thirdDart)
        {
            var screen = Screen;
            var game = screen.gameData;
            if (thirdDart && WonAtThirdDart())
            {
                game.legWon[screen.currentPlayer]++;
                Winner = screen.currentPlayer;
                screen.wonByShanghai = true;
                EndGame();
                return;
            }
            if (screen.currentPlayer == screen.LastSlotOfRound && screen.currentRound == LastRound)
            {
                game.playerCurrentScore[screen.currentPlayer] = (uint)Math.Max(0, screen.currentPlayerScore);
                DecideWinner();
                EndGame();
            }
        }

        private void EndGame()
        {
            Screen.gameCompleted = true;
            Screen.acceptDart = false;
            Screen.gameStatCalculation();
        }

        /// <summary>The highest score wins (the later slot on a tie), and its leg is counted.</summary>
        public void DecideWinner()
        {
            var winner = CountUpRules.Winner(Screen.gameData.playerCurrentScore, Screen.Players);
            Screen.gameData.legWon[winner]++;
            Screen.wonByShanghai = false;
            Winner = winner;
        }
        public override void TakeBack(int index, int segment, int multiply)
        {
            TakeBackPoints(index, segment, multiply, winnerBox: false);
            Screen.ShowTakenBack();
        }

        /// <summary>A dart's points off the score and its flag cleared; in the winner box the deciding third dart.</summary>
        public abstract void TakeBackPoints(int index, int segment, int multiply, bool winnerBox);

        /// <summary>Whether the dart scored in this round (a bounce-out of one that did not changes no winner).</summary>
        public abstract bool Scored(int round, int segment, int multiply);
    }

    private sealed class HalveIt(X01GameController screen, bool doubleBull) : CountUp(screen)
    {
        public bool DoubleBull { get; } = doubleBull;

        public override int LastRound => HalveItRules.LastRound;

        public override int Winner { get => Screen.halveItWinner; set => Screen.halveItWinner = value; }

        private bool Missed => !Screen.currentPlayerHalveItOpened.Any(o => o);

        public override X01Hints Hint(X01HintState state) => CheckoutHints.Of(CheckoutHints.HalveIt, state);

        protected override bool Halves => true;

        /// <summary>A number, any double or treble, or the bull the game counts.</summary>
        public override string RoundTarget(int round) => HalveItRules.Target(round) switch
        {
            { Segment: 25 } => Screen.Localized(DoubleBull ? "Hint_DoubleBull" : "Hint_SingleBull"),
            { Segment: 0, Ring: 2 } => Screen.Localized("Hint_AnyDouble"),
            { Segment: 0 } => Screen.Localized("Hint_AnyTriple"),
            { } target => target.Segment.ToString(CultureInfo.InvariantCulture),
            null => "",
        };

        protected override string RegisterFigures(string perRound, int halved) =>
            GameTexts.Format(Screen.Context.Localization, "Game_RegisterFiguresHalveIt", perRound, halved);

        /// <summary>A turn that missed the target is not called.</summary>
        public override bool CallsTurnTotal => !Missed;

        /// <summary>A turn of three darts that all missed the target is halved.</summary>
        public override void AfterThirdDart()
        {
            if (Missed)
                Screen.Halve();
            base.AfterThirdDart();
        }

        /// <summary>A turn passed on before its third dart that missed the target is halved.</summary>
        public override void EndTurn()
        {
            if (Screen.currentDartNbr <= 2 && Missed)
                Screen.Halve();
            base.EndTurn();
        }

        /// <summary>A missed third dart halves a turn that missed the target.</summary>
        public override void AfterThirdDartMissed()
        {
            if (!Missed)
                return;
            Screen.HalveScore();
            Screen.refreshScreen();
            Screen.sounds.PlayUhoh();
        }

        public override (RoundStatus Status, bool Overshot) Score(int segment, int multiply, int value)
        {
            var (onTarget, points) = HalveItRules.Score(Screen.currentRound, segment, multiply, DoubleBull);
            if (onTarget)
            {
                var dart = Screen.currentDartNbr;
                if (Screen.currentRound == HalveItRules.LastRound)
                    Screen.dartMultiply[dart] = HalveItRules.BullMultiplier(DoubleBull);
                Screen.currentPlayerScore += points;
                Screen.currentPlayerHalveItOpened[dart] = true;
                Screen.sessionScore += points;
            }
            return (RoundStatus.GAME_CONTINUE, false);
        }

        public override bool CountsBull(int round) => round == HalveItRules.LastRound;

        public override bool CountsSixty(int round) => HalveItRules.Target(round) is { Segment: 20 };

        public override bool Scored(int round, int segment, int multiply) => HalveItRules.Score(round, segment, Math.Max(1, multiply), DoubleBull).OnTarget;

        public override void TakeBackPoints(int index, int segment, int multiply, bool winnerBox)
        {
            var (onTarget, points) = HalveItRules.Score(Screen.currentRound, segment, Math.Max(1, multiply), DoubleBull);
            if (!onTarget)
                return;
            var before = Screen.gameData.playerCurrentScore[Screen.currentPlayer];
            Screen.sessionScore -= points;
            Screen.currentPlayerScore -= points;
            Screen.currentPlayerHalveItOpened[index] = false;
            Screen.Context.Log.Info(winnerBox
                ? "Bounced Out Dart 3 on Game Completed, deduct " + points + " points from Score " + before + ", resulting score = " + Screen.currentPlayerScore
                : "Bounced Out Dart " + (index + 1) + ", deduct " + points + " points from Score " + before + ", resulting score = " + Screen.currentPlayerScore);
            if (index == 2 && !Screen.currentPlayerHalveItOpened.Any(o => o))
                Screen.Halve();
        }
    }

    private sealed class Shanghai(X01GameController screen) : CountUp(screen)
    {
        public override int LastRound => ShanghaiRules.LastRound;

        public override int Winner { get => Screen.shanghaiWinner; set => Screen.shanghaiWinner = value; }

        public override X01Hints Hint(X01HintState state) => CheckoutHints.Of(CheckoutHints.Shanghai, state);

        /// <summary>The round's number is its target.</summary>
        public override string RoundTarget(int round) => round.ToString(CultureInfo.InvariantCulture);

        protected override string RegisterFigures(string perRound, int halved) =>
            GameTexts.Format(Screen.Context.Localization, "Game_RegisterFiguresShanghai", perRound);

        /// <summary>Single, double and treble of the round's number in one turn.</summary>
        protected override bool WonAtThirdDart() => Screen.currentPlayerShanghaiMultiplier.All(m => m);
        public override (RoundStatus Status, bool Overshot) Score(int segment, int multiply, int value)
        {
            if (Scored(Screen.currentRound, segment, multiply))
            {
                Screen.currentPlayerScore += segment * multiply;
                Screen.currentPlayerShanghaiMultiplier[multiply - 1] = true;
                Screen.sessionScore += segment * multiply;
            }
            return (RoundStatus.GAME_CONTINUE, false);
        }

        public override bool CountsBull(int round) => false;

        public override bool CountsSixty(int round) => round == ShanghaiRules.LastRound;

        public override bool Scored(int round, int segment, int multiply) => ShanghaiRules.Counts(round, segment) && multiply is >= 1 and <= 3;

        public override void TakeBackPoints(int index, int segment, int multiply, bool winnerBox)
        {
            if (!Scored(Screen.currentRound, segment, multiply))
                return;
            var before = Screen.gameData.playerCurrentScore[Screen.currentPlayer];
            var points = segment * multiply;
            Screen.sessionScore -= points;
            Screen.currentPlayerScore -= points;
            if (winnerBox)
                Array.Clear(Screen.currentPlayerShanghaiMultiplier);
            else
                Screen.currentPlayerShanghaiMultiplier[multiply - 1] = false;
            Screen.Context.Log.Info("Bounced Out Dart " + (index + 1) + ", deduct " + points + " points from Score " + before + ", resulting score = " + Screen.currentPlayerScore);
        }
    }
}
