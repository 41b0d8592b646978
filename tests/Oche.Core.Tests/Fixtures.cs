using Oche.Testing;

namespace Oche.Core.Tests;

/// <summary>Hand-written stored files, exactly as the app writes them.</summary>
internal static class Fixtures
{
    public static string Text(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "fixtures", name));

    /// <summary>A fresh in-memory data folder holding the given files.</summary>
    public static MemoryStorage Folder(params (string Name, string Text)[] files)
    {
        var storage = new MemoryStorage();
        foreach (var (name, text) in files)
            storage.Put(name, text);
        return storage;
    }

    /// <summary>A temporary folder on disk, removed when disposed.</summary>
    public sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("oche-test-").FullName;

        public string File(string name) => System.IO.Path.Combine(Path, name.TrimStart('/'));

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
