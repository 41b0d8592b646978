namespace Oche.Core.Platform;

/// <summary>
/// Whole files in the app's writable data folder. Names are as the app stores them,
/// a leading "/" and a plain file name ("/gamedata.json"); nothing else is accepted.
/// Read and write failures surface as <see cref="IOException"/>.
/// </summary>
public interface IStorage
{
    bool Exists(string name);

    string ReadText(string name);

    /// <summary>Replaces the file as a whole: a crash leaves the old or the new file, never a torn one.</summary>
    void WriteTextAtomic(string name, string text);

    /// <summary>Renames a file within the folder, replacing nothing: fails when the new name exists.</summary>
    void Move(string name, string newName);

    /// <summary>The names of the files in the folder, each with its leading "/".</summary>
    IReadOnlyList<string> List();
}

/// <summary>Checks the names given to a storage: a leading "/" and one plain file name.</summary>
public static class StorageNames
{
    public static string FileNameOf(string name)
    {
        var bare = name.StartsWith('/') ? name[1..] : name;
        if (bare.Length == 0 || bare is "." or ".." || bare.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"\"{name}\" is not a plain file name of the data folder", nameof(name));
        return bare;
    }
}

/// <summary>Read-only files shipped with the app (language files, pages, sounds, clips).</summary>
public interface IShippedFiles
{
    /// <summary>The full path of a shipped file, as it is shown in the log.</summary>
    string PathOf(string relativePath);

    /// <summary>
    /// Starts reading a whole text file. The task fails with the error text as its message when the
    /// file cannot be read. Callers hand the result to the main thread, so it is seen on a later frame.
    /// </summary>
    Task<string> ReadTextAsync(string path);
}
