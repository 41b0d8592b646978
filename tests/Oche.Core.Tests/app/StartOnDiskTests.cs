/*
 * Runs the app and its folder storage against a real temporary folder. The start tests compare the
 * files on disk with fixtures, and the storage tests call FolderStorage directly to check
 * replacement, failed writes and refused names. Each test makes its own TempFolder, declared
 * before the harness so that the app is disposed first and the folder last.
 */
using Oche.Core.Platform.Files;
using Oche.Testing;

namespace Oche.Core.Tests.App;

/// <summary>The app on a real data folder on disk, started and started again.</summary>
public class StartOnDiskTests
{
    [Fact]
    public void An_empty_folder_gets_the_three_files_and_the_next_start_reads_them()
    {
        using var folder = new Fixtures.TempFolder();
        // The block ends the first app before the folder is listed and the second one starts, so
        // the second can learn of the changes only from the files.
        using (var first = OcheHarness.StartOnDisk(folder.Path))
        {
            Assert.Equal(Fixtures.Text("gamedata_fresh.json"), File.ReadAllText(folder.File("gamedata.json")));
            Assert.Equal(Fixtures.Text("gamedata_fresh.json"), File.ReadAllText(folder.File("favorite_game.json")));
            Assert.StartsWith("{\"registryData\":[{\"playerName\":\"CYBER BOT - BEGINNER\"", File.ReadAllText(folder.File("playerregistry.json")), StringComparison.Ordinal);
            first.SetupData.submitGameSelection(1, 1);
            // The name has a letter outside ASCII, so the text encoding must survive both writing
            // and reading.
            first.SetupData.submitPlayerName(0, "ÅSA");
            first.Registry.addRecord(new Oche.Core.Data.PlayerProfileData("ÅSA"));
        }
        // The exact list also proves that no temporary file was left behind by the writes.
        Assert.Equal(["favorite_game.json", "gamedata.json", "history.sqlite3", "playerregistry.json"],
            Directory.EnumerateFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        using var second = OcheHarness.StartOnDisk(folder.Path);
        Assert.Equal(("CUT THROAT CRICKET", "ÅSA"), (second.GameData.gameName, second.GameData.playerName[0]));
        Assert.Equal("ÅSA", second.Registry.playerRegistryData[^1].playerName);
        Assert.Empty(second.Log.Errors);
    }

    [Fact]
    public void A_truncated_registry_on_disk_is_kept_aside_and_replaced_by_the_default_one()
    {
        using var folder = new Fixtures.TempFolder();
        // The cut after 123 characters leaves text that is no longer complete JSON, like a write
        // that was broken off.
        var truncated = Fixtures.Text("registry_two.json")[..123];
        File.WriteAllText(folder.File("playerregistry.json"), truncated);

        using var app = OcheHarness.StartOnDisk(folder.Path);

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "playerregistry.json.corrupt-*"));
        Assert.Equal(truncated, File.ReadAllText(aside));
        // Eleven entries are the default registry. The damaged text is kept whole in the file set
        // aside, and the error names that same file.
        Assert.Equal(11, app.Registry.playerRegistryData.Count);
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("/playerregistry.json is not a valid record", StringComparison.Ordinal)
            && e.Message.EndsWith("moved aside as /" + Path.GetFileName(aside), StringComparison.Ordinal));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_a_failed_write_leaves_the_old_file_and_no_temporary()
    {
        using var folder = new Fixtures.TempFolder();
        var storage = new FolderStorage(folder.Path);
        storage.WriteTextAtomic("/a.json", "old");
        storage.WriteTextAtomic("/a.json", "new");
        Assert.Equal("new", File.ReadAllText(folder.File("a.json")));

        // A folder that already has the target's name makes the final replacement fail, after an
        // ordinary write has been shown to work. It must still be there afterwards, and the list
        // must hold just the first file.
        Directory.CreateDirectory(folder.File("b.json"));
        Assert.ThrowsAny<IOException>(() => storage.WriteTextAtomic("/b.json", "cannot land on a folder"));
        Assert.True(Directory.Exists(folder.File("b.json")));
        Assert.Equal(["/a.json"], storage.List());
    }

    /// <summary>
    /// The cases are a way out of the folder, a subfolder, a slash with no name, and the parent
    /// folder without a slash.
    /// </summary>
    [Theory]
    [InlineData("/../escape.json")]
    [InlineData("/sub/file.json")]
    [InlineData("/")]
    [InlineData("..")]
    public void Only_plain_file_names_of_the_data_folder_are_accepted(string name)
    {
        using var folder = new Fixtures.TempFolder();
        var storage = new FolderStorage(folder.Path);

        Assert.Throws<ArgumentException>(() => storage.WriteTextAtomic(name, "x"));
    }
}
