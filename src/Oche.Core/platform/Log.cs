namespace Oche.Core.Platform;

public enum LogLevel
{
    Information,
    Error,
}

/// <summary>The platform log. Most of the app's lines carry the tag "DartApp"; a few go untagged.</summary>
public interface ILog
{
    void Write(LogLevel level, string? tag, string message);
}

public static class LogExtensions
{
    public const string AppTag = "DartApp";

    /// <summary>Information line with the app's tag.</summary>
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Information, AppTag, message);

    /// <summary>Error line with the app's tag.</summary>
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, AppTag, message);

    /// <summary>Information line without a tag.</summary>
    public static void Untagged(this ILog log, string message) => log.Write(LogLevel.Information, null, message);

    /// <summary>Error line without a tag.</summary>
    public static void UntaggedError(this ILog log, string message) => log.Write(LogLevel.Error, null, message);
}

/// <summary>
/// A log message made safe for a one-line log: control characters (line breaks, escape sequences, NUL),
/// line and paragraph separators and direction overrides are written as escapes, so a player's name can
/// neither forge a log line nor steer a terminal; a message past <see cref="MaxLength"/> is cut.
/// </summary>
public static class LogText
{
    public const int MaxLength = 8000;

    public static string Escape(string? message)
    {
        if (string.IsNullOrEmpty(message))
            return "";
        var cut = message.Length > MaxLength ? message.Length - MaxLength : 0;
        var text = cut > 0 ? message.AsSpan(0, char.IsHighSurrogate(message[MaxLength - 1]) ? MaxLength - 1 : MaxLength) : message.AsSpan();
        var builder = (System.Text.StringBuilder?)null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var escape = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when NeedsEscape(c) => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            if (escape is null)
            {
                builder?.Append(c);
                continue;
            }
            builder ??= new System.Text.StringBuilder(text.Length + 16).Append(text[..i]);
            builder.Append(escape);
        }
        var safe = builder?.ToString() ?? text.ToString();
        return cut > 0 ? safe + "… (" + (message.Length - text.Length) + " more characters)" : safe;
    }

    private static bool NeedsEscape(char c) =>
        c < ' ' || c is >= '\u007F' and <= '\u009F' || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
