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
