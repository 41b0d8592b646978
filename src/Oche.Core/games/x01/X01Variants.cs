using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.X01;

// The games of the X01 screen as small rule objects over the screen's shared flow: X01 (and the X01 legs
// of a Medley), Halve It and Shanghai. Each supplies how a dart counts and scores, which bulls and treble
// 20s its rounds count, and how a bounced dart's points come back; the screen chooses one as it starts.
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
    }

    private sealed class X01(X01GameController screen) : Variant(screen)
    {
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

    /// <summary>The count-up games: a dart on the round's target adds its points; a bounced one takes them off.</summary>
    private abstract class CountUp(X01GameController screen) : Variant(screen)
    {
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
