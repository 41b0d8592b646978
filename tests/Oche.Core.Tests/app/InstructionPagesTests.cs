/*
 * Reads the shipped HTML pages from the assets folder and checks them as text, without a browser
 * or the app. AllPages pairs each page name with each language suffix, and both theories run once
 * per pair. The first theory checks encoding, required parts and link targets; the second checks
 * that the tags nest. The generated patterns at the end decide what counts as a tag, a link or a
 * heading, so loosening one weakens the checks built on it.
 */
using System.Text;
using System.Text.RegularExpressions;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The shipped instruction and rules pages: every page in every language, each one a plain page the viewer can draw on its own.</summary>
public partial class InstructionPagesTests
{
    private static readonly string[] Pages =
    [
        "mounting_instruction", "operating_instruction", "trouble_shooting_instruction", "game_rules_instruction",
        "support_instruction", "game_rules_X01", "game_rules_halve_it", "game_rules_shanghai", "game_rules_Cricket",
    ];

    private static readonly string[] Suffixes = ["en", "de", "fr", "es", "it", "nl", "kr"];

    /// <summary>
    /// 9 pages times 7 suffixes give 63 cases per theory; a new page or suffix must come with its
    /// files, or the File.Exists check fails.
    /// </summary>
    public static TheoryData<string, string> AllPages()
    {
        var data = new TheoryData<string, string>();
        foreach (var page in Pages)
        {
            foreach (var suffix in Suffixes)
                data.Add(page, suffix);
        }
        return data;
    }

    private static string PagePath(string page, string suffix) =>
        Path.Combine(OcheHarness.AssetsFolder, "InstructionWebPage", page + "_" + suffix + ".html");

    [Theory]
    [MemberData(nameof(AllPages))]
    public void A_page_is_shipped_as_plain_utf8_html_with_a_title_and_a_heading(string page, string suffix)
    {
        var path = PagePath(page, suffix);
        Assert.True(File.Exists(path), "missing page " + path);
        var bytes = File.ReadAllBytes(path);
        // The default decoder would replace bad bytes silently; this one throws. GetString keeps a
        // byte order mark as a character, so a page that has one fails the DOCTYPE check.
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var html = strict.GetString(bytes);

        Assert.StartsWith("<!DOCTYPE html>", html, StringComparison.Ordinal);
        Assert.Matches(CharsetUtf8(), html);
        Assert.Matches(NonEmptyTitle(), html);
        Assert.Matches(NonEmptyH1(), html);
        Assert.DoesNotMatch(Script(), html);
        Assert.DoesNotMatch(StyleSheetLink(), html);
        // the viewer opens nothing outside the shipped pages folder: no addresses, and pictures only from beside the page
        foreach (Match link in SourceOrLink().Matches(html))
        {
            var target = link.Groups["target"].Value;
            Assert.DoesNotMatch(Scheme(), target);
            // The whole target is taken as a file name relative to the page, so "page.html#part"
            // or an empty target fails here.
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(path)!, target)), page + "_" + suffix + " links " + target + ", which is not shipped");
        }
    }

    [Theory]
    [MemberData(nameof(AllPages))]
    public void A_page_closes_every_element_it_opens(string page, string suffix)
    {
        var html = File.ReadAllText(PagePath(page, suffix));
        var open = new Stack<string>();
        foreach (Match tag in Tag().Matches(html))
        {
            var name = tag.Groups["name"].Value.ToLowerInvariant();
            // These elements have no closing tag. Others written without one, even as "<x/>", are
            // pushed and fail the test.
            if (name is "meta" or "br" or "img" or "hr")
                continue;
            if (tag.Groups["close"].Success)
            {
                // The closing tag must match the innermost open element: in "<b><i></b>" the top
                // of the stack is i, so the test fails.
                Assert.True(open.Count > 0 && open.Peek() == name, page + "_" + suffix + ": </" + name + "> does not close <" + (open.Count > 0 ? open.Peek() : "nothing") + ">");
                open.Pop();
            }
            else
            {
                open.Push(name);
            }
        }
        Assert.Empty(open);
    }

    [GeneratedRegex("<meta charset=\"utf-8\">", RegexOptions.IgnoreCase)]
    private static partial Regex CharsetUtf8();

    /// <summary>
    /// Needs a character other than white space and no nested tag before the closing tag.
    /// </summary>
    [GeneratedRegex(@"<title>\s*\S[^<]*</title>", RegexOptions.IgnoreCase)]
    private static partial Regex NonEmptyTitle();

    [GeneratedRegex(@"<h1>\s*\S[^<]*</h1>", RegexOptions.IgnoreCase)]
    private static partial Regex NonEmptyH1();

    [GeneratedRegex(@"<script\b", RegexOptions.IgnoreCase)]
    private static partial Regex Script();

    [GeneratedRegex(@"<link\b", RegexOptions.IgnoreCase)]
    private static partial Regex StyleSheetLink();

    /// <summary>
    /// Finds quoted values only; an unquoted src or href is not checked.
    /// </summary>
    [GeneratedRegex("\\b(?:src|href)\\s*=\\s*[\"'](?<target>[^\"']*)[\"']", RegexOptions.IgnoreCase)]
    private static partial Regex SourceOrLink();

    [GeneratedRegex(@"^[a-z][a-z0-9+.-]*:|^//", RegexOptions.IgnoreCase)]
    private static partial Regex Scheme();

    /// <summary>
    /// A letter must follow "&lt;" or "&lt;/", which leaves out the DOCTYPE and comments.
    /// </summary>
    [GeneratedRegex(@"<(?<close>/)?(?<name>[a-zA-Z][a-zA-Z0-9]*)\b[^>]*>")]
    private static partial Regex Tag();
}
