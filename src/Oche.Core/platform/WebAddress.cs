namespace Oche.Core.Platform;

/// <summary>
/// Web addresses the app hands to the system's browser: only an absolute http or https address with a
/// host, written without control characters, is one; what goes out is its parsed, escaped form.
/// </summary>
public static class WebAddress
{
    /// <summary>The address as a parsed absolute http or https address, or null with the reason it is refused.</summary>
    public static Uri? Parse(string? text, out string? refusal)
    {
        refusal = null;
        var trimmed = text?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            refusal = "the address is empty";
            return null;
        }
        if (trimmed.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029'))
        {
            refusal = "the address holds control characters or line breaks";
            return null;
        }
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri))
        {
            refusal = "the address is not an absolute address";
            return null;
        }
        return Check(uri, out refusal) ? uri : null;
    }

    /// <summary>Whether a parsed address may go to the browser: absolute, http or https, with a host.</summary>
    public static bool Check(Uri address, out string? refusal)
    {
        refusal = !address.IsAbsoluteUri ? "a relative address (no scheme)"
            : address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps ? "an address with scheme \"" + address.Scheme + "\""
            : address.Host.Length == 0 ? "an address without a host"
            : address.OriginalString.Any(c => char.IsControl(c) || c is '\u2028' or '\u2029') ? "an address with control characters or line breaks"
            : null;
        return refusal is null;
    }

    /// <summary>The text handed to the browser: the parsed address in its escaped form (spaces, quotes, backticks, bars escaped).</summary>
    public static string Escaped(Uri address) => address.AbsoluteUri;
}
