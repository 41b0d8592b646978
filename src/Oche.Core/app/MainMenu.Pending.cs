/*
 * Switches a button between the enabled and disabled looks; Start uses it where a screen may be
 * absent.
 */
namespace Oche.Core.App;

public sealed partial class MainMenu
{
    private static void SetAvailable(Platform.Ui.Button button, bool available)
    {
        if (available)
            Games.ButtonLooks.buttonEnable(button);
        else
            Games.ButtonLooks.buttonDisable(button);
    }
}
