using Oche.Core.Data;

namespace Oche.Core.App;

/// <summary>
/// Where the shipped manual and rules pages lie: "InstructionWebPage/" + page name + "_" + language
/// suffix + ".html", one file per page and language, relative to the shipped files' folder.
/// </summary>
public static class InstructionPages
{
    public const string Folder = "InstructionWebPage";
    public const string English = "en";

    public const string Mounting = "mounting_instruction";
    public const string Operating = "operating_instruction";
    public const string TroubleShooting = "trouble_shooting_instruction";
    public const string GameRules = "game_rules_instruction";
    public const string Support = "support_instruction";
    public const string RulesX01 = "game_rules_X01";
    public const string RulesHalveIt = "game_rules_halve_it";
    public const string RulesShanghai = "game_rules_shanghai";
    public const string RulesCricket = "game_rules_Cricket";

    /// <summary>Every page name, in the order of the menus.</summary>
    public static readonly string[] Names = [Mounting, Operating, TroubleShooting, GameRules, Support, RulesX01, RulesHalveIt, RulesShanghai, RulesCricket];

    /// <summary>The page languages' suffixes, by language index; any other index has English pages.</summary>
    public static readonly string[] Suffixes = ["en", "de", "fr", "es", "it", "nl", "kr"];

    public static string SuffixFor(int language) => language >= 0 && language < Suffixes.Length ? Suffixes[language] : English;

    /// <summary>The path of a page in a language, e.g. "InstructionWebPage/support_instruction_es.html".</summary>
    public static string PathOf(string pageName, int language) => PathOf(pageName, SuffixFor(language));

    public static string PathOf(string pageName, string suffix) => Folder + "/" + pageName + "_" + suffix + ".html";

    /// <summary>The rules page of a game on the X01 game screen: Halve It's, Shanghai's, else X01's.</summary>
    public static string X01RulesFor(int gameName) => GameCatalogue.Find((uint)gameName)?.Family switch
    {
        GameFamily.HalveIt => RulesHalveIt,
        GameFamily.Shanghai => RulesShanghai,
        _ => RulesX01,
    };

    /// <summary>
    /// Whether a path names a file directly inside the pages folder: "InstructionWebPage/" and one plain
    /// file name of letters, digits, "_", "-" and "." (no "..", no other folder, no escapes, no scheme).
    /// The reason tells why a path is refused.
    /// </summary>
    public static bool IsPagePath(string path, out string reason) => IsFileIn(path, Folder, out reason);

    /// <summary>The same rule for any file of the pages folder (a page's pictures).</summary>
    public static bool IsFileIn(string path, string folder, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(path))
            reason = "empty";
        else if (path.Length > 200)
            reason = "too long";
        else if (path.Contains('%'))
            reason = "escaped characters";
        else if (path.Contains('\\'))
            reason = "a backslash";
        else if (path.StartsWith('/') || path.Contains(':'))
            reason = "not relative";
        else if (!path.StartsWith(folder + "/", StringComparison.Ordinal))
            reason = "not in " + folder;
        else
        {
            var name = path[(folder.Length + 1)..];
            if (name.Length == 0 || name.Contains('/'))
                reason = "not a file of " + folder;
            else if (name.StartsWith('.') || name.Contains("..", StringComparison.Ordinal))
                reason = "a dot path";
            else if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                reason = "characters a page name does not have";
        }
        return reason.Length == 0;
    }
}
