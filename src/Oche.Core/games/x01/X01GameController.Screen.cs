using System.Globalization;
using System.Text;

namespace Oche.Core.Games.X01;

// Drawing the scoreboard.
public sealed partial class X01GameController
{
    public const float DimmedRegisterAlpha = 0.4f;

    /// <summary>The big score and the registers, after every change of a score or of the player.</summary>
    public override void refreshScreen()
    {
        var game = gameData;
        ui.textCurrentPlayerScore.Value = game.playerCurrentScore[currentPlayer].ToString(CultureInfo.InvariantCulture);
        DrawRegisters(DimmedRegisterAlpha);
        if (Rules.ShowsHints)
            dartHintsCalculator();
    }

    /// <summary>Each player's legs still to win and lifetime averages.</summary>
    private protected override string StatisticsText()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Players && i < profile_of_Player.Count; i++)
        {
            var profile = profile_of_Player[i];
            text.Append(GameTexts.Format(Context.Localization, "Stat_X01Line", profile.playerName, (long)gameData.numberOfLeg - gameData.legWon[i], profile.x01_PPD, profile.x01_Average)).Append("\r\n");
        }
        return text.ToString();
    }
}
