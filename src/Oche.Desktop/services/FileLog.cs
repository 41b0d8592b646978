using System.Globalization;
using System.Text;
using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>
/// One line per entry with its UTC time, to "Oche.log" in the data folder and to standard error.
/// The file is rotated to "Oche.log.1" when it passes its size limit. Messages are escaped first: a
/// line break or an escape sequence in a name never reaches the file or the terminal raw.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "Oche.log";
    private const long MaxBytes = 2 * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter? console;
    private StreamWriter? writer;

    public FileLog(string folder, TextWriter? console)
    {
        path = Path.Combine(folder, FileName);
        this.console = console;
        Open();
    }

    public string FilePath => path;

    /// <summary>The same log without standard error: for what a user at the terminal need not hear.</summary>
    public ILog FileOnly => new FileOnlyLog(this);

    public void Write(LogLevel level, string? tag, string message) => Write(level, tag, message, toConsole: true);

    private void Write(LogLevel level, string? tag, string message, bool toConsole)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {(level == LogLevel.Error ? "E" : "I")} {(tag is null ? "" : LogText.Escape(tag) + ": ")}{LogText.Escape(message)}");
        lock (gate)
        {
            if (toConsole)
                console?.WriteLine(line);
            if (writer is null)
                return;
            try
            {
                writer.WriteLine(line);
                writer.Flush();
                if (writer.BaseStream.Length > MaxBytes)
                    Rotate();
            }
            catch (IOException e)
            {
                console?.WriteLine($"log file {path} cannot be written: {e.Message}");
                writer.Dispose();
                writer = null;
            }
        }
    }

    private void Open()
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console?.WriteLine($"log file {path} cannot be opened: {e.Message}");
            writer = null;
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        File.Move(path, path + ".1", overwrite: true);
        Open();
    }

    private sealed class FileOnlyLog(FileLog log) : ILog
    {
        public void Write(LogLevel level, string? tag, string message) => log.Write(level, tag, message, toConsole: false);
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
