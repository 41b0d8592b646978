using Oche.Core.Data;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>
/// The live figures under each register's name: the legs the player has won in this game, and the
/// figures of this leg its game gives (<see cref="GameScreenController"/> supplies them).
/// </summary>
public sealed class RegisterFigures(Control root, LocalizationManager localization)
{
    private readonly Text[] legs = [.. Enumerable.Range(1, GameData.MaxPlayers).Select(i => root.Get<Text>("registerLegs_" + i))];
    private readonly Text[] figures = [.. Enumerable.Range(1, GameData.MaxPlayers).Select(i => root.Get<Text>("registerFigures_" + i))];

    /// <summary>This leg's three-dart average of an X01 player: the points scored, per three darts thrown.</summary>
    public static double X01Average(GameData game, int player)
    {
        var darts = game.totalDartThrown_X01[player];
        return darts == 0 ? 0 : 3.0 * (game.initialScore_X01[player] - (long)game.playerCurrentScore[player]) / darts;
    }

    /// <summary>This leg's marks per round of a Cricket player.</summary>
    public static double MarksPerRound(GameData game, int player)
    {
        var darts = game.cricketTotalDartThrown[player];
        return darts <= 0 ? 0 : 3.0 * game.totalMarkEarned[player] / darts;
    }

    /// <summary>
    /// Shows the legs and the figures of the players in the game, in the register's text colour; empty
    /// registers show none, and neither do the players' own legs when the teams show them.
    /// </summary>
    public void Show(GameData game, int players, int current, Func<int, string> figuresOf, bool legsByTeam)
    {
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var inGame = i < players;
            var color = i == current ? Rgba.White : Rgba.Black;
            legs[i].Color = color;
            figures[i].Color = color;
            legs[i].Value = inGame && !legsByTeam ? GameTexts.Format(localization, "Game_RegisterLegs", game.legWon[i]) : "";
            figures[i].Value = inGame ? figuresOf(i) : "";
        }
    }
}
