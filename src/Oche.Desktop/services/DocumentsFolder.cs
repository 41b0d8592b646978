using System.Text;
using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>
/// The user's documents folder: XDG_DOCUMENTS_DIR from the environment, else from the user-dirs.dirs file
/// of the configuration folder, else the home folder. New files are written to a temporary file, flushed,
/// and moved to a name that is free (no file, folder or link there), so nothing there is ever replaced
/// and no torn file is left.
/// </summary>
public sealed class DocumentsFolder(string folder) : IDocuments
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string Folder { get; } = folder;

    /// <summary>The folder from the environment as the desktop sets it; a named folder that does not exist counts as unset.</summary>
    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h && Path.IsPathRooted(h)
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Usable(environment("XDG_DOCUMENTS_DIR")) is { } fromEnvironment)
            return fromEnvironment;
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (Usable(FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home)) is { } fromFile)
            return fromFile;
        return home;
    }

    /// <summary>The XDG_DOCUMENTS_DIR line of a user-dirs.dirs file: a quoted path, "$HOME/" expanded; null when there is none.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file))
                return null;
            lines = File.ReadAllLines(file, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal))
                continue;
            var value = line["XDG_DOCUMENTS_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
                return null;
            value = value[1..^1];
            if (value == "$HOME" || value == "$HOME/")
                return home;
            if (value.StartsWith("$HOME/", StringComparison.Ordinal))
                return Path.Combine(home, value["$HOME/".Length..]);
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }

    private static string? Usable(string? path) =>
        path is { Length: > 0 } && Path.IsPathRooted(path) && Directory.Exists(path) ? path : null;

    /// <summary>Something is there already under the name: a file (a link too, even one that leads nowhere) or a folder.</summary>
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    public string WriteNew(string fileName, string text)
    {
        var temporary = Path.Combine(Folder, "." + fileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            foreach (var name in DocumentNames.Candidates(fileName))
            {
                var target = Path.Combine(Folder, name);
                if (Taken(target))
                    continue;
                try
                {
                    // refuses to replace a file that appeared since the look
                    File.Move(temporary, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (Taken(target))
                {
                }
            }
            throw new IOException(fileName + ": every name is taken in " + Folder);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }
}
