using Oche.Core.Platform;

namespace Oche.Core.App;

// The instruction pages come with the instruction pages; until then the buttons tell the log what was asked.
public sealed partial class MainMenu
{
    /// <summary>Whether the instruction pages are shipped; their buttons are shown unavailable until they are.</summary>
    public const bool PagesAvailable = false;

    private static void SetAvailable(Platform.Ui.Button button, bool available)
    {
        if (available)
            Games.ButtonLooks.buttonEnable(button);
        else
            Games.ButtonLooks.buttonDisable(button);
    }

    public void OnInfo_Mounting() => NotYet("mounting page");

    public void OnInfo_Operating() => NotYet("operating page");

    public void OnInfo_TroubleShoot() => NotYet("troubleshooting page");

    public void OnInfo_GameRules() => NotYet("game rules page");

    public void OnInfo_Support() => NotYet("support page");

    public void OnInstructionOK() => panelInstruction.Active = false;

    private void NotYet(string what) => Context.Log.Info("Main menu: " + what + " is not available yet");
}
