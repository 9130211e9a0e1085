/*
 * Checks that opening a settings file early changes nothing but the time at which it is read. The
 * tests prepare a file, call OpenAhead, look at StoredSettings.AheadOpened, and then call Open for
 * the real result. AheadOpened is true when a file stands ready, false when the attempt left the
 * file to Open, and null once Open has taken the ready file over.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A settings file opened on a worker before the store asks for it: the store then holds and writes what an ordinary open gives, and every trouble is still met and reported by the ordinary open, in its place.</summary>
public sealed class SettingsOpenAheadTests : StoreFixture
{
    string StorePath => dir.File(SettingsStore.FileName);

    /// <summary>
    /// Closes the store again, so the values are on disk and the static store is free for the test.
    /// </summary>
    void Store(params (string key, int value)[] values)
    {
        SettingsStore.Open(dir.Path);
        foreach (var (key, value) in values) SettingsStore.SetInt(key, value);
        SettingsStore.Close();
    }

    [Fact]
    public void A_store_opened_ahead_holds_the_stored_values_and_saves_into_the_same_file()
    {
        Store(("Coins", 120), ("Level", 4));
        SettingsStore.OpenAhead(dir.Path);
        Assert.True(StoredSettings.AheadOpened);

        SettingsStore.Open(dir.Path);
        Assert.Null(StoredSettings.AheadOpened);
        Assert.Equal((120, 4), (SettingsStore.GetInt("Coins"), SettingsStore.GetInt("Level")));
        SettingsStore.SetInt("Coins", 150);
        SettingsStore.FlushFrame();
        // SettingsFile returns SQLite's own types, in which an integer is a long.
        Assert.Equal(150L, SettingsFile.Read(StorePath)["Coins"]);
        Assert.Empty(log.WarningMessages);
    }

    [Fact]
    public void A_value_the_open_warns_about_is_warned_about_by_the_ordinary_open_and_not_before()
    {
        Store(("Level", 4));
        // Kind 0 marks an int, so the text 'many' is a row SQLite reads without trouble but the
        // store cannot use.
        SettingsFile.Execute(StorePath, "INSERT INTO settings VALUES ('Coins', 0, 'many');");
        SettingsStore.OpenAhead(dir.Path);
        Assert.False(StoredSettings.AheadOpened);
        Assert.Empty(log.WarningMessages);

        SettingsStore.Open(dir.Path);
        Assert.Contains("'Coins'", Assert.Single(log.WarningMessages));
        Assert.Equal(4, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void A_broken_file_is_left_to_the_ordinary_open_which_moves_it_aside()
    {
        var garbage = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(StorePath, garbage);
        SettingsStore.OpenAhead(dir.Path);
        Assert.False(StoredSettings.AheadOpened);
        Assert.Empty(log.WarningMessages);
        // The early attempt may neither move nor change the broken file; only Open does that.
        Assert.Equal(garbage, File.ReadAllBytes(StorePath));

        SettingsStore.Open(dir.Path);
        Assert.Contains("moved it to", Assert.Single(log.WarningMessages));
        Assert.True(SettingsStore.IsOpen);
    }

    [Fact]
    public void An_open_of_another_folder_lets_go_of_the_file_opened_ahead()
    {
        Store(("Coins", 120));
        using var other = new TempDirectory();
        SettingsStore.OpenAhead(dir.Path);
        SettingsStore.Open(other.Path);
        // The early file belongs to dir, so its values must not show up in the store of the other
        // folder.
        Assert.False(SettingsStore.HasKey("Coins"));
        SettingsStore.Close();
        // the file opened ahead was closed: it can be moved as a whole
        File.Move(StorePath, StorePath + ".moved");
        // Only the main file was moved, so finding 120 in it also shows that the value was not
        // left behind in a side file of SQLite.
        Assert.Equal(120L, SettingsFile.Read(StorePath + ".moved")["Coins"]);
    }

    [Fact]
    public void A_folder_that_is_not_there_yet_is_made_by_the_ordinary_open()
    {
        var later = Path.Combine(dir.Path, "not-yet");
        SettingsStore.OpenAhead(later);
        Assert.False(StoredSettings.AheadOpened);
        // Opening ahead must not create anything on disk; the folder and the file appear only with
        // Open.
        Assert.False(Directory.Exists(later));
        SettingsStore.Open(later);
        Assert.True(File.Exists(Path.Combine(later, SettingsStore.FileName)));
    }
}
