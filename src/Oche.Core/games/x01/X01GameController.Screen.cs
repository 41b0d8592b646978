using System.Globalization;
using System.Text;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games.X01;

// Drawing the scoreboard, and the scoreboard's own buttons.
public sealed partial class X01GameController
{
    public const float DimmedRegisterAlpha = 0.4f;

    /// <summary>Names and start scores into the registers; slots not in the game read "---" and are dimmed.</summary>
    private void FillRegisters()
    {
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            var inGame = i < Players;
            ui.registerPlayerName[i].Value = inGame ? gameData.playerName[i] : "---";
            ui.registerPlayerScore[i].Value = inGame ? gameData.initialScore_X01[i].ToString(CultureInfo.InvariantCulture) : "---";
            ui.scoreRegister[i].Color = ui.scoreRegister[i].Color.WithAlpha(inGame ? 1 : DimmedRegisterAlpha);
        }
    }

    /// <summary>The big score and the registers, after every change of a score or of the player.</summary>
    public void refreshScreen()
    {
        var game = gameData;
        ui.textCurrentPlayerScore.Value = game.playerCurrentScore[currentPlayer].ToString(CultureInfo.InvariantCulture);
        ui.textCurrentPlayerName.Value = game.playerName[currentPlayer];
        for (var i = 0; i < GameData.MaxPlayers; i++)
        {
            ui.scoreRegister[i].Sprite = Theme.RegisterInactive;
            ui.registerPlayerName[i].Color = Rgba.Black;
            ui.registerPlayerScore[i].Color = Rgba.Black;
        }
        for (var i = 0; i < Players; i++)
            ui.registerPlayerScore[i].Value = game.playerCurrentScore[i].ToString(CultureInfo.InvariantCulture);
        for (var i = Players; i < GameData.MaxPlayers; i++)
            ui.scoreRegister[i].Color = ui.scoreRegister[i].Color.WithAlpha(DimmedRegisterAlpha);
        ui.scoreRegister[currentPlayer].Sprite = Theme.RegisterActive;
        ui.registerPlayerName[currentPlayer].Color = Rgba.White;
        ui.registerPlayerScore[currentPlayer].Color = Rgba.White;
        if (GameCatalogue.IsCountUp(GameIndex) || game.enumOptionOut is 1 or 2)
            dartHintsCalculator();
    }

    /// <summary>The throw hints of the checkout panel; the hints themselves come with the advice.</summary>
    public void dartHintsCalculator() => nextDartHint = DartSegmentPair.None;

    public void onDartSound() => ButtonLooks.onDartSound(setupDataController, ui.btnDartSound, ui.textDartSound);

    public void onMusicON() => ButtonLooks.onMusicON(setupDataController, ui.btnMusicON, sounds);

    public void buttonEnable(Button button) => ButtonLooks.buttonEnable(button);

    public void buttonDisable(Button button) => ButtonLooks.buttonDisable(button);

    /// <summary>Shows each player's legs still to win and lifetime averages.</summary>
    public void OnStatistic()
    {
        var text = new StringBuilder();
        for (var i = 0; i < Players && i < profile_of_Player.Count; i++)
        {
            var profile = profile_of_Player[i];
            text.Append(CultureInfo.InvariantCulture,
                $"{profile.playerName} : {(long)gameData.numberOfLeg - gameData.legWon[i]} Legs to win, PPD {profile.x01_PPD}, 3-Darts AVG {profile.x01_Average}\r\n");
        }
        ui.StatisticsText.Value = text.ToString();
        ui.StatisticsPanel.Active = true;
    }

    public void OnStatisticOK() => ui.StatisticsPanel.Active = false;

    /// <summary>The rules page of the game; the pages come with the instruction pages.</summary>
    public void OnInfo_GameRules()
    {
        sounds.PlayClickSound();
        pages.Open(InstructionPages.X01RulesFor((int)gameData.enumGameName));
    }

    /// <summary>The web view of the rules page shown, or null.</summary>
    public IWebView? webView => pages.webView;

    public IWebView CreateWebView() => pages.CreateWebView();

    public void OnInstructionOK() => pages.OnInstructionOK();
}
