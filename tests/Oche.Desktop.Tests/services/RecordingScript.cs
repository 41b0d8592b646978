namespace Oche.Desktop.Tests.Services;

/// <summary>
/// A small shell script in a temporary folder that stands in for a system command: each run appends
/// its argument count and its arguments, one a line, to a file the test reads back.
/// </summary>
public sealed class RecordingScript : IDisposable
{
    private readonly string record;

    public RecordingScript(string name)
    {
        Folder = Directory.CreateTempSubdirectory("oche-cmd-").FullName;
        FilePath = Path.Combine(Folder, name);
        record = Path.Combine(Folder, "calls");
        File.WriteAllText(FilePath, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" >> '{record}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The complete runs so far, each as its list of arguments.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Calls
    {
        get
        {
            if (!File.Exists(record))
                return [];
            var lines = File.ReadAllLines(record);
            var calls = new List<IReadOnlyList<string>>();
            var at = 0;
            while (at < lines.Length && int.TryParse(lines[at], out var count) && at + count < lines.Length)
            {
                calls.Add(lines[(at + 1)..(at + 1 + count)]);
                at += count + 1;
            }
            return calls;
        }
    }

    public IReadOnlyList<IReadOnlyList<string>> WaitForCalls(int count)
    {
        Poll.Until(() => Calls.Count >= count, () => $"{count} run(s) of {Path.GetFileName(FilePath)}, saw {Calls.Count}");
        return Calls;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
