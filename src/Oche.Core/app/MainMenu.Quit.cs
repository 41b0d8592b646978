using Oche.Core.Platform;

namespace Oche.Core.App;

/// <summary>The main menu's quit question: Back with nothing open asks it, Quit ends the app.</summary>
public sealed partial class MainMenu
{
    public void OnQuitQuestion() => panelQuitQuestion.Active = true;

    public void OnQuitCancel() => panelQuitQuestion.Active = false;

    public void OnQuitApp()
    {
        Context.Log.Info("Quit from the main menu");
        Context.Screens.Quit();
    }
}
