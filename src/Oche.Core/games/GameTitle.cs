using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.I18n;

namespace Oche.Core.Games;

/// <summary>
/// The game's title on the game screens, in the player's language. The setup record keeps the game's
/// name in the catalogue's words ("STANDARD 501", "QUICK 301"); a name the catalogue gives reads as the
/// language file words it, and any other stored name is shown as it stands.
/// </summary>
public static class GameTitle
{
    public const string KeyPrefix = "GameTitle_";

    /// <summary>The language file's key for a stored game name, or null for a name the app does not give.</summary>
    public static string? KeyOf(string? gameName)
    {
        switch (gameName)
        {
            case null:
                return null;
            case QuickStartController.QuickName301:
                return "MainMenu_Quick301";
            case QuickStartController.QuickNameCricket:
                return "MainMenu_QuickCricket";
        }
        foreach (var game in GameCatalogue.Games)
            if (string.Equals(gameName, game.DisplayName, StringComparison.Ordinal))
                return KeyPrefix + game.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return null;
    }

    public static string Of(LocalizationManager localization, string? gameName) =>
        KeyOf(gameName) is { } key ? localization.GetLocalizedValue(key) : gameName ?? "";
}
