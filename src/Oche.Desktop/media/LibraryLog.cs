using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Oche.Core.Platform;
using Raylib_cs;

namespace Oche.Desktop.Media;

/// <summary>
/// What the native libraries would print to the terminal goes into the app's log instead: raylib's
/// messages as lines tagged "raylib" (the window keeps them to warnings and errors once it opens), to
/// the whole log; while the sound device opens, to the log file only, since a machine without one is
/// told once by the app itself and the device raylib found is no news at the terminal. ALSA's own complaints
/// (a screenful when there is no sound card) are dropped: the app's line says what they mean.
/// </summary>
public static unsafe class LibraryLog
{
    public const string Tag = "raylib";

    private static ILog? everywhere;
    private static ILog? fileOnly;
    private static volatile bool quiet;

    /// <summary>Takes over raylib's messages; call before the first raylib call.</summary>
    public static void Install(ILog log, ILog logFileOnly)
    {
        everywhere = log;
        fileOnly = logFileOnly;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Runs the action with raylib's messages kept to the log file and ALSA's dropped.</summary>
    public static void Quietly(Action action)
    {
        SilenceAlsa();
        quiet = true;
        try
        {
            action();
        }
        finally
        {
            quiet = false;
        }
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
            var target = quiet ? fileOnly : everywhere;
            if (target is null)
                Console.Error.WriteLine(line);
            else
                target.Write(level >= (int)TraceLogLevel.Warning ? LogLevel.Error : LogLevel.Information, Tag, line);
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
