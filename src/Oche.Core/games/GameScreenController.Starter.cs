using Oche.Core.Advice;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

// Who throws first in a leg, by the rule chosen on the creation screen; and the bull-off before a game's
// first leg, shown in its own box while each player throws one dart at the bull.
public abstract partial class GameScreenController
{
    public const double BullOffResultSeconds = 2.5;
    public const double BullOffComputerSeconds = 1.5;

    private OcheSettings? settings;

    /// <summary>Oche's own settings, read as the screen first needs them.</summary>
    private protected OcheSettings Settings => settings ??= OcheSettings.Read(Context.Platform.Storage, Context.Log);

    // the bull-off being thrown, until the leg it orders begins
    private BullOff? bullOff;
    private ScheduledTask? bullOffStep;

    /// <summary>True while a bull-off decides who throws first: its darts are the board's darts.</summary>
    public bool BullOffShown => bullOff is not null;

    /// <summary>The starter of the leg about to begin, by the rule: the slot <see cref="currentPlayer"/> starts from.</summary>
    private void ChooseLegStarter()
    {
        var leg = LegStarters.LegNumber(gameData, Players, gameData.teamPlay);
        LegStarterSlot = LegStarters.StarterSlot(Settings.Rule, leg, Players, gameData.teamPlay, Settings.BullOffOrder);
    }

    /// <summary>A game's first leg under the bull-off rule begins with a bull-off (one player alone needs none).</summary>
    private bool BullOffDue => Settings.Rule == LegStarterRule.BullOff && Players > 1
        && LegStarters.LegNumber(gameData, Players, gameData.teamPlay) == 1;

    /// <summary>The slot after the last thrower of a round: the round ends when the turn comes back to the leg's starter.</summary>
    private protected int LastSlotOfRound => (LegStarterSlot - 2 + Players) % Players;

    /// <summary>Starts the bull-off: the order of an earlier game is forgotten and each player throws in slot order.</summary>
    private void BeginBullOff()
    {
        bullOff = new BullOff(Players);
        Settings.BullOffOrder = [];
        Settings.Write(Context.Platform.Storage, Context.Log);
        StopComputerTurn();
        isCyberPlayer = false;
        Context.Log.Info("Bull-off: each player throws one dart at the bull");
        ShowBullOffBox();
        PromptBullOff();
    }

    /// <summary>The bull-off's next thrower is called, or its order is shown when every place is decided.</summary>
    private void PromptBullOff()
    {
        if (bullOff is not { } off)
            return;
        if (off.Done)
        {
            FinishBullOff(off);
            return;
        }
        var slot = off.Next;
        currentPlayer = slot - 1;
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        refreshScreen();
        DrawBullOff(off);
        if (IsComputer(currentPlayer))
        {
            acceptDart = false;
            bullOffStep = Context.Tasks.After(BullOffComputerSeconds, ComputerBullOffDart);
        }
        else
        {
            acceptDart = true;
        }
    }

    /// <summary>A computer opponent's bull-off dart: aimed at the double bull, hit as its level throws.</summary>
    private void ComputerBullOffDart()
    {
        if (bullOff is null || !IsComputer(currentPlayer))
            return;
        generateAimingScope(2, 25, BotLevel.Of(CurrentPlayerRegistryIndex));
        var hit = Thrower.DartGenerator.Draw();
        Context.Log.Info("Bull-off: the computer opponent throws " + hit.multiplier + " x " + hit.segment);
        ScoreBullOffDart(hit.segment, hit.multiplier);
    }

    /// <summary>The bull-off thrower's dart, from the board, the keys or the computer opponent; a miss is anything else.</summary>
    private void ScoreBullOffDart(int segment, int multiplier)
    {
        if (bullOff is not { Done: false } off)
            return;
        var value = LegStarters.BullOffValue(segment, multiplier);
        Context.Log.Info("Bull-off: " + gameData.playerName[currentPlayer] + " scores " + value);
        sounds.PlayHit(Math.Max(1, multiplier), gameData.dartSound);
        off.Throw(value);
        lastBullOff[currentPlayer] = value;
        // the next thrower's dart is a turn of its own for the board
        bleSendKey(KeyByte.TurnStart);
        PromptBullOff();
    }

    // what each slot threw last in the bull-off, for the box; -1 while it has not thrown
    private readonly int[] lastBullOff = [.. Enumerable.Repeat(-1, GameData.MaxPlayers)];

    /// <summary>The order is kept for the game's later legs, shown, and the first leg begins with its starter.</summary>
    private void FinishBullOff(BullOff off)
    {
        acceptDart = false;
        Settings.BullOffOrder = [.. off.Order];
        Settings.Write(Context.Platform.Storage, Context.Log);
        var first = off.Order[0] - 1;
        Context.Log.Info("Bull-off: the order is " + string.Join(", ", off.Order.Select(s => gameData.playerName[s - 1])));
        DrawBullOff(off);
        BullOffText("textBullOffPrompt").Value = GameTexts.Format(Context.Localization, "Game_BullOffFirst", gameData.playerName[first]);
        bullOffStep = Context.Tasks.After(BullOffResultSeconds, BeginLegAfterBullOff);
    }

    private void BeginLegAfterBullOff()
    {
        if (bullOff is null || Leaving)
            return;
        bullOff = null;
        BullOffBox.Active = false;
        ChooseLegStarter();
        currentPlayer = LegStarterSlot - 1;
        currentPlayerScore = (int)gameData.playerCurrentScore[currentPlayer];
        BeginTurn();
        BeginTurnRecord();
        BeginLegRecord();
        ResetDartSlots();
        refreshScreen();
        Context.Log.Info("Bull-off over: " + gameData.playerName[currentPlayer] + " throws first");
        bleSendKey(KeyByte.GameStart);
        delayBleSendKey(KeyByte.TurnStart, 0.5);
        acceptDart = true;
        if (IsComputer(currentPlayer))
        {
            acceptDart = false;
            isCyberPlayer = true;
        }
    }

    /// <summary>The bull-off ends with the screen (or a new game): nothing of it is left to run.</summary>
    private void EndBullOff()
    {
        TaskScope.Cancel(bullOffStep);
        bullOffStep = null;
        bullOff = null;
        if (Context.Root.Find("panelBullOff") is { } box)
            box.Active = false;
    }

    private Panel BullOffBox => Context.Root.Get<Panel>("panelBullOff");

    private Text BullOffText(string name) => Context.Root.Get<Text>(name);

    /// <summary>The box lies beside the drawn board, so the board stays in reach; with no board shown, in the middle.</summary>
    private void ShowBullOffBox()
    {
        Array.Fill(lastBullOff, -1);
        var box = BullOffBox;
        var board = Context.Root.Find("panelVirtualBoard");
        box.Rect = board is { ActiveInHierarchy: true } && board.Rect.X > 600
            ? new RectF(20, 104, board.Rect.X - 36, 960)
            : new RectF((Control.CanvasWidth - 1200) / 2, 104, 1200, 960);
        GameBoxes.PlaceBullOffTexts(box);
        box.Active = true;
    }

    /// <summary>The thrower called, and every player's dart of the bull-off; a round that ended level says who throws again.</summary>
    private void DrawBullOff(BullOff off)
    {
        if (!off.Done)
            BullOffText("textBullOffPrompt").Value = GameTexts.Format(Context.Localization, "Game_BullOffThrow", gameData.playerName[off.Next - 1]);
        var tie = BullOffText("textBullOffTie");
        tie.Value = off.Round > 1 && off.Tied.Count > 1 && !off.Done
            ? GameTexts.Format(Context.Localization, "Game_BullOffTie", string.Join(", ", off.Throwers.Select(s => gameData.playerName[s - 1])))
            : "";
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var line = BullOffText("textBullOffPlayer" + (i + 1));
            line.Active = i < Players;
            if (i >= Players)
                continue;
            var result = lastBullOff[i] switch
            {
                2 => Localized("Game_BullOffDoubleBull"),
                1 => Localized("Game_BullOffBull"),
                0 => Localized("Game_BullOffNoBull"),
                _ => "…",
            };
            line.Value = gameData.playerName[i] + "   " + result;
            line.Color = !off.Done && off.Next == i + 1 ? Theme.LightBlue : Rgba.White;
        }
    }
}
