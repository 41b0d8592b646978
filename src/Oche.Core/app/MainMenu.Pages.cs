using Oche.Core.Platform;

namespace Oche.Core.App;

// The instruction submenu's pages, shown in the menu's page panel.
public sealed partial class MainMenu
{
    private PagePanel? pages;

    /// <summary>The menu's page panel, made when the menu starts.</summary>
    public PagePanel Pages => pages ?? throw new InvalidOperationException("the main menu has not started");

    /// <summary>The web view of the page shown, or null.</summary>
    public IWebView? webView => pages?.webView;

    public void OnInfo_Mounting() => Pages.Open(InstructionPages.Mounting);

    public void OnInfo_Operating() => Pages.Open(InstructionPages.Operating);

    public void OnInfo_TroubleShoot() => Pages.Open(InstructionPages.TroubleShooting);

    public void OnInfo_GameRules() => Pages.Open(InstructionPages.GameRules);

    public void OnInfo_Support() => Pages.Open(InstructionPages.Support);

    public void OnInstructionOK() => Pages.OnInstructionOK();

    /// <summary>A web view over the page rectangle, as every opener makes one.</summary>
    public IWebView CreateWebView() => Pages.CreateWebView();
}
