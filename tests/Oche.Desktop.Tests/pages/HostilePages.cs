using System.Text;

namespace Oche.Desktop.Tests.Pages;

/// <summary>Pages made to be large or deep, generated where they are needed.</summary>
public static class HostilePages
{
    public static string Repeat(string text, int times) => new StringBuilder(text.Length * times).Insert(0, text, times).ToString();

    /// <summary>The deepest text lies at the given element depth, the page padded with words to the given size in bytes.</summary>
    public static string AtDepth(int depth, int bytes)
    {
        // html and body are the first two levels
        var open = "<html><body>" + Repeat("<div>", depth - 2) + "deepest";
        var padding = bytes - Encoding.UTF8.GetByteCount(open) - 1;
        var words = new StringBuilder(padding + 1).Append(' ');
        while (words.Length < padding)
            words.Append(words.Length % 9 == 0 ? ' ' : 'w');
        words.Length = padding;
        return open + " " + words;
    }

    /// <summary>Lists nested in list entries, as deep as it is long.</summary>
    public static string NestedItems(int count) => Repeat("<ul><li>a", count);
}
