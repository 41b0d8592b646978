using Oche.Core.Advice;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.Games.X01;

// The checkout hints panel, and the dart a computer opponent aims at.
public sealed partial class X01GameController
{
    public static int[,] dartoutTable_Double => DartoutTables.dartoutTable_Double;
    public static int[,] dartoutTable_Master => DartoutTables.dartoutTable_Master;
    public static int[,] dartoutTable_Double_Dart2 => DartoutTables.dartoutTable_Double_Dart2;
    public static int[,] dartoutTable_Master_Dart2 => DartoutTables.dartoutTable_Master_Dart2;

    /// <summary>The advice for the player to throw, shown in the hints panel where it is a route or a round's target.</summary>
    private protected override DartSegmentPair AdviseNextDart()
    {
        var game = gameData;
        var hints = Rules.Hint(new X01HintState(GameIndex, game.enumOptionIn, game.enumOptionOut,
            game.playerX01_GameOpened[currentPlayer], currentPlayerScore, currentDartNbr, currentRound, currentPlayerShanghaiMultiplier));
        foreach (var line in hints.Log)
            Context.Log.Info(line);
        ui.panelCheckoutHints.Active = hints.PanelShown;
        for (var i = 0; i < 3; i++)
        {
            ui.checkoutHints[i].Active = hints.SlotShown[i];
            if (hints.SlotText[i] is { } text)
                ui.textCheckoutHints[i].Value = GameTexts.Hint(Context.Localization, text);
        }
        return hints.Hint;
    }

    /// <summary>The next-player box calls the next player after the wait its turn total asks for.</summary>
    private protected override double NextPlayerCallSeconds => X01Rules.TakeYourDartsDelay(sessionScore);
}
