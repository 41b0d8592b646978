using Oche.Core.Platform;

namespace Oche.Core.App;

// The quick-play buttons and the instruction pages come alive with the game screens and the
// instruction pages; until then they tell the log what was asked.
public sealed partial class MainMenu
{
    public void OnQuick301() => NotYet("quick 301");

    public void OnQuickCricket() => NotYet("quick cricket");

    public void OnPreviousGame() => NotYet("previous game");

    public void OnFavorite() => NotYet("favorite game");

    public void OnInfo_Mounting() => NotYet("mounting page");

    public void OnInfo_Operating() => NotYet("operating page");

    public void OnInfo_TroubleShoot() => NotYet("troubleshooting page");

    public void OnInfo_GameRules() => NotYet("game rules page");

    public void OnInfo_Support() => NotYet("support page");

    public void OnInstructionOK() => panelInstruction.Active = false;

    private void NotYet(string what) => Context.Log.Info("Main menu: " + what + " is not available yet");
}
