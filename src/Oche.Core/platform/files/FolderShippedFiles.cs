using System.Text;

namespace Oche.Core.Platform.Files;

/// <summary>
/// Shipped files in a folder on disk. In the background mode the read runs on the thread pool;
/// otherwise it is done at once and only its hand-over to the main thread waits for the next frame.
/// </summary>
public sealed class FolderShippedFiles(string root, bool background) : IShippedFiles
{
    public string Root { get; } = Path.GetFullPath(root);

    public string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    public Task<string> ReadTextAsync(string path)
    {
        if (background)
            return Task.Run(() => Read(path));
        try
        {
            return Task.FromResult(Read(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromException<string>(e);
        }
    }

    private static string Read(string path) => File.ReadAllText(path, Encoding.UTF8);
}
