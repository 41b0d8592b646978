using Oche.Core.Board;
using Oche.Core.Data;

namespace Oche.Core.Games.X01;

// Scoring one dart, and the cues it plays.
public sealed partial class X01GameController
{
    public const double BustedSeconds = 3.0;

    // which darts of the turn raised the player's opened count (so a bounce-out of it lowers the count again)
    private readonly bool[] dartCounted = new bool[3];

    // the bull (25), double bull (50) or treble 20 (60) each dart of the turn counted in the profile, 0 for none
    private readonly int[] dartHit = new int[3];

    /// <summary>Scores one dart for the player whose turn it is.</summary>
    private protected override void ScoreDart(int segment, int multiply)
    {
        var game = gameData;
        var value = Rules.Counted(segment, multiply);
        sounds.PlayHit(multiply, game.dartSound);
        CountBullAndSixty(value);

        var (status, bustByOvershoot) = Rules.Score(segment, multiply, value);
        if (bustByOvershoot)
            bleSendKey(KeyByte.TurnEnd);
        roundStatus = status;
        var dartText = GameTexts.Dart(Context.Localization, segment, multiply, X01Rules.DartText(segment, multiply));
        // a dart before the player is in under double or master in stays in its slot, marked as scoring nothing
        if (Rules.HasInRule && !dartCounted[currentDartNbr])
            dartText = GameTexts.Format(Context.Localization, "Dart_NotCounted", dartText);
        game.playerCurrentScore[currentPlayer] = (uint)Math.Max(0, currentPlayerScore);

        switch (status)
        {
            case RoundStatus.GAME_FINISHED:
                gameCompleted = true;
                acceptDart = false;
                ShowDart(currentDartNbr, dartText);
                gameStatCalculation();
                currentDartNbr = Math.Min(3, currentDartNbr + 1);
                break;
            case RoundStatus.GAME_BUSTED:
                PlayBusted();
                StopComputerTurn();
                sessionScore = 0;
                bustedCount++;
                ui.textDartScore[currentDartNbr].Value = dartText;
                acceptDart = false;
                isNextPlayer = true;
                break;
            default:
                if (game.teamPlay && currentDartNbr < 2)
                    teamPlayFreezeCheck();
                if (currentDartNbr < 2)
                {
                    ShowDart(currentDartNbr, dartText);
                }
                else
                {
                    ui.textDartScore[2].Value = dartText;
                    SlotLook(2, active: false);
                    Rules.AfterThirdDart();
                }
                currentDartNbr++;
                if (currentDartNbr >= 3)
                {
                    currentDartNbr = 3;
                    acceptDart = false;
                    // a count-up game ended by this dart opens its winner box alone
                    isNextPlayer = !gameCompleted;
                    bleSendKey(KeyByte.TurnEnd);
                }
                break;
        }
        refreshScreen();
    }

    /// <summary>The bull and treble-20 cues and counters, on the value the dart counted.</summary>
    private void CountBullAndSixty(int value)
    {
        var profile = currentPlayer < profile_of_Player.Count ? profile_of_Player[currentPlayer] : null;
        dartHit[currentDartNbr] = 0;
        if (value is 25 or 50 && Rules.CountsBull(currentRound))
        {
            // the third bull of a hat trick plays no bullseye, but every bull is counted
            var hatTrick = currentDartNbr == 2 && dartSegment[0] == 25 && dartSegment[1] == 25;
            if (!hatTrick)
                PlayBullseye();
            if (profile is not null)
            {
                if (value == 25)
                    profile.x01_Bull_Shooting++;
                else
                    profile.x01_DBull_Shooting++;
                dartHit[currentDartNbr] = value;
            }
        }
        if (value == 60 && Rules.CountsSixty(currentRound))
        {
            sounds.PlaySixtySound();
            if (profile is not null)
            {
                profile.x01_T20_Shooting++;
                dartHit[currentDartNbr] = value;
            }
        }
    }

    /// <summary>A bounced dart stays thrown but hit nothing: the bull or treble 20 it counted comes off the profile.</summary>
    private void TakeBackHitCounter(int index)
    {
        var hit = dartHit[index];
        dartHit[index] = 0;
        if (CurrentProfile is not { } profile)
            return;
        switch (hit)
        {
            case 25 when profile.x01_Bull_Shooting > 0:
                profile.x01_Bull_Shooting--;
                break;
            case 50 when profile.x01_DBull_Shooting > 0:
                profile.x01_DBull_Shooting--;
                break;
            case 60 when profile.x01_T20_Shooting > 0:
                profile.x01_T20_Shooting--;
                break;
        }
    }

    public void PlayBusted()
    {
        if (!sounds.Muted)
            ShowEffect(ui.BustedTLObj, BustedSeconds);
    }

    // the turn's start, for scoring a corrected turn again
    private uint turnStartScore;
    private int turnStartOpened;
    private uint turnStartThrown;
    private (uint Bull, uint DoubleBull, uint T20) turnStartHits;

    private PlayerProfileData? CurrentProfile => currentPlayer < profile_of_Player.Count ? profile_of_Player[currentPlayer] : null;

    private protected override void TakeTurnStart()
    {
        var game = gameData;
        turnStartScore = game.playerCurrentScore[currentPlayer];
        turnStartOpened = game.playerX01_GameOpened[currentPlayer];
        turnStartThrown = game.totalDartThrown_X01[currentPlayer];
        turnStartHits = CurrentProfile is { } p ? (p.x01_Bull_Shooting, p.x01_DBull_Shooting, p.x01_T20_Shooting) : default;
    }

    private protected override void RestoreTurnStart()
    {
        var game = gameData;
        game.playerCurrentScore[currentPlayer] = turnStartScore;
        currentPlayerScore = (int)turnStartScore;
        game.playerX01_GameOpened[currentPlayer] = turnStartOpened;
        game.totalDartThrown_X01[currentPlayer] = turnStartThrown;
        if (CurrentProfile is { } p)
            (p.x01_Bull_Shooting, p.x01_DBull_Shooting, p.x01_T20_Shooting) = turnStartHits;
    }
}
