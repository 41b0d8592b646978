using System.Globalization;
using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>
/// The live figures under each register's name: the legs the player has won in this game, and this
/// leg's darts and three-dart average (X01 family) or marks per round (Cricket).
/// </summary>
public sealed class RegisterFigures(Control root, LocalizationManager localization)
{
    private readonly Text[] legs = [.. Enumerable.Range(1, GameData.MaxPlayers).Select(i => root.Get<Text>("registerLegs_" + i))];
    private readonly Text[] figures = [.. Enumerable.Range(1, GameData.MaxPlayers).Select(i => root.Get<Text>("registerFigures_" + i))];

    /// <summary>This leg's three-dart average of an X01 player: the points scored, per three darts thrown.</summary>
    public static double X01Average(GameData game, int player, bool countUp)
    {
        var darts = game.totalDartThrown_X01[player];
        if (darts == 0)
            return 0;
        var scored = countUp ? (long)game.playerCurrentScore[player] - game.initialScore_X01[player] : game.initialScore_X01[player] - (long)game.playerCurrentScore[player];
        return 3.0 * scored / darts;
    }

    /// <summary>This leg's marks per round of a Cricket player.</summary>
    public static double MarksPerRound(GameData game, int player)
    {
        var darts = game.cricketTotalDartThrown[player];
        return darts <= 0 ? 0 : 3.0 * game.totalMarkEarned[player] / darts;
    }

    /// <summary>Shows the figures of the players in the game, in the register's text colour; empty registers show none.</summary>
    public void Show(GameData game, int players, int current, bool cricket, bool countUp)
    {
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var inGame = i < players;
            var color = i == current ? Rgba.White : Rgba.Black;
            legs[i].Color = color;
            figures[i].Color = color;
            legs[i].Value = inGame ? GameTexts.Format(localization, "Game_RegisterLegs", game.legWon[i]) : "";
            figures[i].Value = !inGame ? ""
                : cricket ? GameTexts.Format(localization, "Game_RegisterFiguresCricket", MarksPerRound(game, i).ToString("0.00", CultureInfo.InvariantCulture))
                : GameTexts.Format(localization, "Game_RegisterFiguresX01", game.totalDartThrown_X01[i], X01Average(game, i, countUp).ToString("0.0", CultureInfo.InvariantCulture));
        }
    }
}
