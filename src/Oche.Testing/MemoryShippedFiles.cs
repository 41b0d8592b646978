using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>Shipped files held in memory; a read completes at once and is seen on the next frame.</summary>
public sealed class MemoryShippedFiles : IShippedFiles
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public string PathOf(string relativePath) => "shipped/" + relativePath.Replace('\\', '/');

    public void Put(string relativePath, string text) => files[PathOf(relativePath)] = text;

    public Task<string> ReadTextAsync(string path) =>
        files.TryGetValue(path, out var text)
            ? Task.FromResult(text)
            : Task.FromException<string>(new FileNotFoundException($"Could not find file '{path}'."));
}
