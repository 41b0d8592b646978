/*
 * Tests how DocumentsFolder picks its folder and how it names new files, on a real temporary
 * directory that stands in for the user's home. xUnit builds the class anew for each test, so each
 * starts with an empty home, and Dispose deletes it afterwards.
 */
using System.Text;
using Oche.Desktop.Services;

namespace Oche.Desktop.Tests.Services;

public sealed class DocumentsFolderTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("oche-home-").FullName;

    /// <summary>
    /// Looks variables up in a dictionary instead of the process environment, so the machine's own
    /// settings cannot affect the result. A name not passed in reads as null, and HOME is set last,
    /// so it is the temporary home in each call.
    /// </summary>
    private string Resolve(params (string Key, string Value)[] variables)
    {
        var environment = variables.ToDictionary(v => v.Key, v => v.Value);
        environment["HOME"] = home;
        return DocumentsFolder.Resolve(k => environment.GetValueOrDefault(k));
    }

    [Fact]
    public void The_folder_is_the_environment_s_then_the_user_dirs_file_s_then_home()
    {
        var fromEnvironment = Directory.CreateDirectory(Path.Combine(home, "Papers")).FullName;
        var fromFile = Directory.CreateDirectory(Path.Combine(home, "Dokumente")).FullName;
        var config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;

        Assert.Equal(home, Resolve());
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"\n");
        Assert.Equal(fromFile, Resolve());
        Assert.Equal(fromEnvironment, Resolve(("XDG_DOCUMENTS_DIR", fromEnvironment)));
        // a folder that is not there, or a relative one, counts as unset
        Assert.Equal(fromFile, Resolve(("XDG_DOCUMENTS_DIR", Path.Combine(home, "gone"))));
        Assert.Equal(fromFile, Resolve(("XDG_DOCUMENTS_DIR", "Papers")));
        // The entry expands to the home path with a slash at its end, yet the result must equal
        // home without one.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_DOCUMENTS_DIR=\"$HOME/\"\n");
        Assert.Equal(home, Resolve());
    }

    [Fact]
    public void A_new_file_never_replaces_one_and_leaves_no_temporary_file()
    {
        var folder = new DocumentsFolder(home);
        File.WriteAllText(Path.Combine(home, "stats.csv"), "kept");

        var first = folder.WriteNew("stats.csv", "naïve,김\r\n");
        var second = folder.WriteNew("stats.csv", "again");

        // With stats.csv taken the first write gets -2, and the second, finding that taken too,
        // gets -3.
        Assert.Equal((Path.Combine(home, "stats-2.csv"), Path.Combine(home, "stats-3.csv")), (first, second));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(home, "stats.csv")));
        // Comparing bytes also shows that no byte order mark is written and that the line ending
        // stays as given.
        Assert.Equal(Encoding.UTF8.GetBytes("naïve,김\r\n"), File.ReadAllBytes(first));
        // The full listing would reveal a leftover temporary file. In ordinal order "-" comes
        // before ".", so stats.csv is last.
        Assert.Equal(["stats-2.csv", "stats-3.csv", "stats.csv"], Directory.EnumerateFiles(home).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.ThrowsAny<IOException>(() => new DocumentsFolder(Path.Combine(home, "missing")).WriteNew("stats.csv", "x"));
    }

    [Fact]
    public void A_folder_or_a_link_of_the_file_s_name_is_passed_over_for_the_next_free_name()
    {
        var folder = new DocumentsFolder(home);
        Directory.CreateDirectory(Path.Combine(home, "stats.csv"));
        // The link's target does not exist, so a write that followed the link would create
        // "nowhere", which is checked below.
        File.CreateSymbolicLink(Path.Combine(home, "stats-2.csv"), Path.Combine(home, "nowhere"));
        Directory.CreateDirectory(Path.Combine(home, "stats-3.csv"));

        var written = folder.WriteNew("stats.csv", "a,b\r\n");

        Assert.Equal(Path.Combine(home, "stats-4.csv"), written);
        Assert.Equal("a,b\r\n", File.ReadAllText(written));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(home, "stats.csv")));
        Assert.False(File.Exists(Path.Combine(home, "nowhere")));
        // Only files are listed: the link counts as one, the two directories do not.
        Assert.Equal(["stats-2.csv", "stats-4.csv"], Directory.EnumerateFiles(home).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public void Dispose() => Directory.Delete(home, recursive: true);
}
