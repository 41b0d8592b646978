using System.Text;

namespace Oche.Core.Platform.Files;

/// <summary>The data folder on disk. Writes go to a temporary file in the same folder, are flushed, then renamed over the old file.</summary>
public sealed class FolderStorage : IStorage
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public FolderStorage(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, StorageNames.FileNameOf(name));

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadText(string name) => File.ReadAllText(PathOf(name), Utf8);

    public void WriteTextAtomic(string name, string text)
    {
        var target = PathOf(name);
        var temporary = target + ".tmp-" + Guid.NewGuid().ToString("N");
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // the temporary file is left behind; the stored file itself is untouched
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
