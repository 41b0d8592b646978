using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.Cricket;

// Drawing the registers and the mark columns.
public sealed partial class CricketGameController
{
    public const float DimmedAlpha = 0.4f;

    public const string ScoreRegisterImageActive = Theme.RegisterActive;
    public const string ScoreRegisterImageInactive = Theme.RegisterInactive;
    public const string spriteCricketBarActive = Theme.RegisterActive;
    public const string spriteCricketBarInactive = Theme.DartSlotInactive;
    public const string spriteDartScoreActive = Theme.DartSlotActive;
    public const string spriteDartScoreInactive = Theme.DartSlotInactive;

    public const string spriteSegment_0 = "mark_0";
    public const string spriteSegment_1_Active = "mark_1";
    public const string spriteSegment_1_Inactive = "mark_1_inactive";
    public const string spriteSegment_2_Active = "mark_2";
    public const string spriteSegment_2_Inactive = "mark_2_inactive";
    public const string spriteSegment_3_Active = "mark_3";
    public const string spriteSegment_3_Inactive = "mark_3_inactive";
    public const string spriteSegment_Closed_Active = "mark_closed";
    public const string spriteSegment_Closed_Inactive = "mark_closed_inactive";

    /// <summary>The picture of a mark value, in the thrower's column or another.</summary>
    public static string MarkSprite(int mark, bool active) => mark switch
    {
        1 => active ? spriteSegment_1_Active : spriteSegment_1_Inactive,
        2 => active ? spriteSegment_2_Active : spriteSegment_2_Inactive,
        3 => active ? spriteSegment_3_Active : spriteSegment_3_Inactive,
        >= 4 => active ? spriteSegment_Closed_Active : spriteSegment_Closed_Inactive,
        _ => spriteSegment_0,
    };

    /// <summary>
    /// The screen as a game starts: the title, the registers of the players in the game (the others
    /// dimmed with "---"), the columns placed for the number of players, the dart slots, every box hidden.
    /// </summary>
    private void LayOut()
    {
        var game = gameData;
        ui.textGameType.Value = GameTitle.Of(Context.Localization, game.gameName) + (game.handicapEnabled ? " · " + Localized("Game_Handicap") : "");
        HideBoxes();
        ui.BullseyeTLObj.Active = false;
        FillRegisters(game.initialScore_Cricket, DimmedAlpha);
        for (var k = 0; k < GameData.MaxPlayers; k++)
        {
            var inGame = k < Players;
            ui.markBox[k].Color = ui.markBox[k].Color.WithAlpha(inGame ? 1 : DimmedAlpha);
            ui.markBox[k].Active = inGame;
            ui.scoreRegister[k].Active = inGame;
            ui.markBox[k].Sprite = spriteCricketBarInactive;
        }
        ui.scoreRegister[0].Sprite = ScoreRegisterImageActive;
        ui.registerPlayerName[0].Color = Rgba.White;
        ui.registerPlayerScore[0].Color = Rgba.White;
        ui.markBox[0].Sprite = spriteCricketBarActive;
        CricketGameLayout.PlaceColumns(Context.Root, Players);
        ResetDartSlots();
    }

    /// <summary>Registers and mark columns from the game state, after every change of a mark, a score or the player.</summary>
    public override void refreshScreen()
    {
        var game = gameData;
        DrawRegisters(DimmedAlpha);
        // each column takes its final look once, as the registers do
        for (var k = 0; k < GameData.MaxPlayers; k++)
            ui.markBox[k].Sprite = k == currentPlayer ? spriteCricketBarActive : spriteCricketBarInactive;
        for (var k = 0; k < Players; k++)
        {
            ui.markScore[k].Value = game.playerCurrentScore[k].ToString(CultureInfo.InvariantCulture);
            ui.markScore[k].Color = k == currentPlayer ? Rgba.White : Theme.TextDim;
        }
        for (var k = Players; k < GameData.MaxPlayers; k++)
            ui.markBox[k].Color = ui.markBox[k].Color.WithAlpha(DimmedAlpha);
        for (var p = 0; p < Players; p++)
        {
            for (var t = 0; t < CricketRules.Targets; t++)
                ui.cricketMark[p][t].Sprite = MarkSprite(game.playerCricketMark[p, t], active: p == currentPlayer);
        }
    }

    /// <summary>This leg's marks per round under a register's name.</summary>
    private protected override string RegisterFiguresOf(int slot) =>
        GameTexts.Format(Context.Localization, "Game_RegisterFiguresCricket", RegisterFigures.MarksPerRound(gameData, slot).ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>Each player's legs still to win and lifetime marks per round.</summary>
    private protected override string StatisticsText() => CricketStatistics.LegsAndMarksText(gameData, Players, Localized("Stat_CricketLine"));
}
