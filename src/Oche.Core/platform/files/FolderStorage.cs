using System.Text;

namespace Oche.Core.Platform.Files;

/// <summary>
/// The data folder on disk. Writes go to a temporary file in the same folder, are flushed, then renamed
/// over the old file. The temporary files of writes that were cut short (the app killed mid-write) are
/// removed when the folder is opened.
/// </summary>
public sealed class FolderStorage : IStorage
{
    private const string TemporaryMark = ".tmp-";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public FolderStorage(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        RemovedTemporaries = RemoveTemporaries();
    }

    public string Folder { get; }

    /// <summary>The temporary files of interrupted writes that were found and removed when the folder was opened.</summary>
    public IReadOnlyList<string> RemovedTemporaries { get; }

    /// <summary>Whether a file name is one of this storage's temporary files: a name, ".tmp-" and 32 hexadecimal digits.</summary>
    public static bool IsTemporary(string fileName)
    {
        var mark = fileName.LastIndexOf(TemporaryMark, StringComparison.Ordinal);
        if (mark <= 0)
            return false;
        var id = fileName.AsSpan(mark + TemporaryMark.Length);
        return id.Length == 32 && !id.ContainsAnyExcept("0123456789abcdef");
    }

    public string PathOf(string name) => Path.Combine(Folder, StorageNames.FileNameOf(name));

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The file's text; bytes that are not valid UTF-8 fail the read as an <see cref="IOException"/>, nothing is replaced.</summary>
    public string ReadText(string name) => StrictText.Decode(File.ReadAllBytes(PathOf(name)), name);

    public void WriteTextAtomic(string name, string text)
    {
        var target = PathOf(name);
        var temporary = target + TemporaryMark + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public void Move(string name, string newName) => File.Move(PathOf(name), PathOf(newName), overwrite: false);

    public IReadOnlyList<string> List() =>
        [.. Directory.EnumerateFiles(Folder).Select(p => "/" + Path.GetFileName(p)).Order(StringComparer.Ordinal)];

    private List<string> RemoveTemporaries()
    {
        var removed = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var name = Path.GetFileName(path);
            if (IsTemporary(name) && TryDelete(path))
                removed.Add("/" + name);
        }
        removed.Sort(StringComparer.Ordinal);
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            // the temporary file is left behind; the stored file itself is untouched
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
