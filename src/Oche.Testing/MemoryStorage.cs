using System.Text;
using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>A data folder in memory, with faults to inject: failing writes and unreadable files.</summary>
public sealed class MemoryStorage : IStorage
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    /// <summary>While set, every write and move fails as a full disk would.</summary>
    public bool FailWrites { get; set; }

    public int WriteCount { get; private set; }

    public bool Exists(string name) => files.ContainsKey(Key(name));

    public string ReadText(string name)
    {
        var key = Key(name);
        if (unreadable.Contains(key))
            throw new IOException($"{name}: Input/output error");
        return files.TryGetValue(key, out var bytes)
            ? Oche.Core.Platform.Files.StrictText.Decode(bytes, name)
            : throw new FileNotFoundException($"Could not find file '{name}'.");
    }

    public void WriteTextAtomic(string name, string text)
    {
        var key = Key(name);
        if (FailWrites)
            throw new IOException($"{name}: No space left on device");
        files[key] = Encoding.UTF8.GetBytes(text);
        WriteCount++;
    }

    public void Move(string name, string newName)
    {
        var from = Key(name);
        var to = Key(newName);
        if (FailWrites)
            throw new IOException($"{name}: Read-only file system");
        if (!files.TryGetValue(from, out var bytes))
            throw new FileNotFoundException($"Could not find file '{name}'.");
        if (files.ContainsKey(to))
            throw new IOException($"{newName} already exists");
        files.Remove(from);
        files[to] = bytes;
        if (unreadable.Remove(from))
            unreadable.Add(to);
    }

    public IReadOnlyList<string> List() => [.. files.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Puts a file in place as another program would have left it.</summary>
    public void Put(string name, string text) => files[Key(name)] = Encoding.UTF8.GetBytes(text);

    public void Put(string name, byte[] bytes) => files[Key(name)] = bytes;

    /// <summary>Makes reads of the file fail, as a bad disk block would.</summary>
    public void MakeUnreadable(string name) => unreadable.Add(Key(name));

    public string? Text(string name) => files.TryGetValue(Key(name), out var bytes) ? Encoding.UTF8.GetString(bytes) : null;

    private static string Key(string name) => "/" + StorageNames.FileNameOf(name);
}
