namespace Oche.Core.Platform;

/// <summary>
/// The user's documents folder, where the app puts files meant for the user (an export of the statistics).
/// Only new files are made there: an existing file is never replaced.
/// </summary>
public interface IDocuments
{
    /// <summary>
    /// Writes a new file under the given plain name as UTF-8, whole or not at all. When the name is taken,
    /// "-2", "-3", … goes before the extension. Gives the full path written, as it is shown to the user.
    /// Failures surface as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    string WriteNew(string fileName, string text);
}

/// <summary>The names a documents folder tries for a new file.</summary>
public static class DocumentNames
{
    /// <summary>"name.ext", then "name-2.ext", "name-3.ext", …</summary>
    public static IEnumerable<string> Candidates(string fileName)
    {
        StorageNames.FileNameOf(fileName);
        yield return fileName;
        var dot = fileName.LastIndexOf('.');
        var stem = dot > 0 ? fileName[..dot] : fileName;
        var extension = dot > 0 ? fileName[dot..] : "";
        for (var n = 2; n < 10_000; n++)
            yield return stem + "-" + n + extension;
    }
}

/// <summary>No documents folder: every write fails.</summary>
public sealed class NoDocuments : IDocuments
{
    public static readonly NoDocuments Instance = new();

    public string WriteNew(string fileName, string text) => throw new IOException("there is no documents folder");
}
