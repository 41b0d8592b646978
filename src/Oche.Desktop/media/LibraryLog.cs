using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// What the native libraries would print to the terminal goes into the app's log instead: raylib's
/// messages as lines tagged "raylib" (the window keeps them to warnings and errors once it opens), to
/// the whole log. While the sound device opens they are held and handed to the caller, which writes
/// them to the log file only: a machine without a device is told once, in one line that carries
/// raylib's own words, and the device raylib found is no news at the terminal. ALSA's own complaints
/// (a screenful when there is no sound card) are dropped: the app's line says what they mean.
/// </summary>
public static unsafe class LibraryLog
{
    public const string Tag = "raylib";

    private static ILog? everywhere;
    private static volatile bool quiet;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Line)> held = new();

    /// <summary>Takes over raylib's messages; call before the first raylib call.</summary>
    public static void Install(ILog log)
    {
        everywhere = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs the action with ALSA's messages dropped; raylib's, as level and line, are returned instead of logged.</summary>
    public static IReadOnlyList<(LogLevel Level, string Line)> Quietly(Action action)
    {
        SilenceAlsa();
        held.Clear();
        quiet = true;
        try
        {
            action();
        }
        finally
        {
            quiet = false;
        }
        var said = new List<(LogLevel, string)>();
        while (held.TryDequeue(out var message))
            said.Add(message);
        return said;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "WARNING",
                TraceLogLevel.Error => "ERROR",
                TraceLogLevel.Fatal => "FATAL",
                _ => "INFO",
            };
            var line = kind + ": " + message;
            var logLevel = level >= (int)TraceLogLevel.Warning ? LogLevel.Error : LogLevel.Information;
            if (quiet)
                held.Enqueue((logLevel, line));
            else if (everywhere is null)
                Console.Error.WriteLine(line);
            else
                everywhere.Write(logLevel, Tag, line);
        }
        catch (Exception e)
        {
            // nothing may leave a callback from native code
            Console.Error.WriteLine("raylib message not logged: " + e.Message);
        }
    }

    private static bool alsaSilenced;

    /// <summary>Gives ALSA a handler that drops its messages, where ALSA is installed.</summary>
    private static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux())
            return;
        alsaSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        // the library stays loaded: raylib's audio opens the same one and must keep the handler
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&DropAlsaMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
