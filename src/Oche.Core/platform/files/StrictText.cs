using System.Text;

namespace Oche.Core.Platform.Files;

/// <summary>UTF-8 text of a file, read as it stands: a leading byte order mark is skipped, and bytes that are
/// not valid UTF-8 fail the read instead of being replaced, so the original is never silently lost.</summary>
public static class StrictText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Decode(byte[] bytes, string name)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        try
        {
            return Strict.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException(name + " is not valid UTF-8 text (byte " + (start + Math.Max(0, e.Index)) + ")", e);
        }
    }
}
