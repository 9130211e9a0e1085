/*
 * Checks SettingsStore against a real SQLite file: when writes reach it, what a reopen brings
 * back, and what happens to files that are damaged or cannot be written. The tests drive the
 * static store, then either reopen it or read the table directly through SettingsFile. Damage is
 * done while the store is closed, by raw file writes or by SQL. Many tests also count the log
 * messages, so the number of warnings and errors is part of the behaviour they fix.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreFileTests : StoreFixture
{
    string StorePath => dir.File(SettingsStore.FileName);

    [Fact]
    public void EveryKindOfValueSurvivesAClose()
    {
        SettingsStore.Open(dir.Path);
        var values = SettingsStoreMemoryTests.SampleValues;
        for (var i = 0; i < values.Length; i++) SettingsStoreMemoryTests.Write($"key{i}", values[i]);
        SettingsStore.Close();

        // Close empties the memory, so whatever is found after the next Open must come from the
        // file.
        Assert.False(SettingsStore.HasKey("key0"));
        SettingsStore.Open(dir.Path);
        for (var i = 0; i < values.Length; i++) SettingsStoreMemoryTests.AssertHolds($"key{i}", values[i]);
        Assert.Empty(log.WarningMessages);
    }

    [Fact]
    public void WritesReachTheFileOnlyAtTheFlushOfTheFrame()
    {
        SettingsStore.Open(dir.Path);
        SettingsStore.SetInt("Coins", 120);
        SettingsStore.SetString("name", "a");
        // The result is empty but the read succeeds, so Open itself has already created the
        // settings table.
        Assert.Empty(SettingsFile.Read(StorePath));

        SettingsStore.FlushFrame();
        var file = SettingsFile.Read(StorePath);
        Assert.Equal(120L, file["Coins"]);
        Assert.Equal("a", file["name"]);

        SettingsStore.DeleteKey("Coins");
        SettingsStore.SetFloat("Audio", 1f);
        // A deletion waits like any other write: the row is still in the file until Save writes
        // the pending changes.
        Assert.True(SettingsFile.Read(StorePath).ContainsKey("Coins"));
        SettingsStore.Save();
        file = SettingsFile.Read(StorePath);
        Assert.False(file.ContainsKey("Coins"));
        Assert.Equal(1.0, file["Audio"]);
    }

    [Fact]
    public void DeleteAllThenWritesInOneFrameLeaveOnlyTheNewValues()
    {
        SettingsStore.Open(dir.Path);
        SettingsStore.SetInt("old", 1);
        SettingsStore.SetInt("again", 1);
        SettingsStore.FlushFrame();

        // The deletion has to be applied before the writes of the same frame. In the other order
        // the new values would be lost, and without it "old" would survive; "again" is there to
        // show that a key from before can be written anew.
        SettingsStore.DeleteAll();
        SettingsStore.SetInt("again", 2);
        SettingsStore.SetInt("new", 3);
        SettingsStore.FlushFrame();

        Assert.Equal(new Dictionary<string, object?> { ["again"] = 2L, ["new"] = 3L }, SettingsFile.Read(StorePath));
    }

    [Fact]
    public void OpeningReplacesWhatWasHeldInMemory()
    {
        SettingsStore.SetInt("memory only", 1);
        SettingsStore.Open(dir.Path);
        // Open drops the values held in memory; it does not merge them into the file.
        Assert.False(SettingsStore.HasKey("memory only"));
        SettingsStore.SetInt("kept", 5);
        SettingsStore.Close();
        SettingsStore.Open(dir.Path);
        Assert.Equal(5, SettingsStore.GetInt("kept"));
        Assert.Equal(dir.File(SettingsStore.FileName), SettingsStore.FilePath);
    }

    public static TheoryData<string> BrokenFiles => new() { "garbage", "bad header", "foreign table", "newer schema", "directory", "empty file", "other schema" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsMovedAsideAndAFreshStoreTakesOver(string damage)
    {
        // Set only where the exact bytes are compared after the move.
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                // The cast keeps the low byte, so the pattern wraps: i = 37 gives 259, stored as
                // 3. The file starts with 0, 7, 14, which is not a SQLite header.
                original = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
                File.WriteAllBytes(StorePath, original);
                break;
            case "bad header":
                SettingsStore.Open(dir.Path);
                SettingsStore.SetInt("Coins", 5);
                SettingsStore.Close();
                // Overwrites only the 16 bytes that identify a SQLite file; the pages after them
                // stay as they were.
                using (var file = new FileStream(StorePath, FileMode.Open)) file.Write(new byte[16]);
                break;
            case "foreign table":
                // The table has the expected name but other columns, so checking for the name
                // alone would not be enough.
                SettingsFile.Execute(StorePath, "CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('x', 'y');");
                break;
            case "newer schema":
                // Another test loads a file with version 1; 99 stands for one written by a later
                // schema.
                SettingsFile.Execute(StorePath, "PRAGMA user_version = 99;");
                break;
            case "directory":
                // A directory where the file should be must be moved with its contents, which is
                // why a file is put inside.
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
                break;
            case "empty file":
                // SQLite takes a file of zero bytes for a new, empty database, so the store has to
                // detect this case itself.
                File.WriteAllBytes(StorePath, Array.Empty<byte>());
                break;
            // A valid database that has tables, but none called settings.
            case "other schema":
                SettingsFile.Execute(StorePath, "CREATE TABLE players (id INTEGER, name TEXT); INSERT INTO players VALUES (1, 'x');");
                break;
            default:
                // A name added to BrokenFiles without a case here fails at once instead of testing
                // an undamaged folder.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }

        SettingsStore.Open(dir.Path);

        Assert.True(SettingsStore.IsOpen);
        Assert.False(SettingsStore.HasKey("Coins"));
        var warning = Assert.Single(log.WarningMessages);
        Assert.Contains("moved it to", warning);
        // SQLite's -wal and -shm side files may be set aside too and match the pattern, so they
        // are filtered out and just the main file is counted.
        var aside = Directory.GetFileSystemEntries(dir.Path, SettingsStore.FileName + ".corrupt-*")
            .Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Contains(aside[0], warning);
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside[0]));
        if (damage == "directory") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside[0], "inside.txt")));

        SettingsStore.SetInt("Level", 3);
        SettingsStore.Close();
        SettingsStore.Open(dir.Path);
        Assert.Equal(3, SettingsStore.GetInt("Level"));
        // Still the one warning from before: the replacement file opens without a new complaint.
        Assert.Single(log.WarningMessages);
    }

    [Fact]
    public void WithNoUsableFolderTheStoreStaysInMemoryAndTheGameGoesOn()
    {
        // A plain file where the folder should be means that no settings file can be created below
        // it.
        var notAFolder = dir.File("plain file");
        File.WriteAllText(notAFolder, "x");

        SettingsStore.Open(notAFolder);

        Assert.False(SettingsStore.IsOpen);
        Assert.NotEmpty(log.ErrorMessages);
        SettingsStore.SetInt("Coins", 9);
        // With no file open a flush must neither throw nor lose the value held in memory.
        SettingsStore.FlushFrame();
        Assert.Equal(9, SettingsStore.GetInt("Coins"));
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void AnEmptyFolderNameIsAClearError(string folder)
    {
        // A blank name throws, whereas a folder that cannot be used is only logged and the game
        // goes on.
        Assert.Throws<ArgumentException>(() => SettingsStore.Open(folder));
    }

    [Fact]
    public void AValueOfTheWrongTypeOrRangeFallsBackToItsDefaultWithOneWarningNamingItsKey()
    {
        SettingsStore.Open(dir.Path);
        SettingsStore.SetInt("Level", 4);
        SettingsStore.SetFloat("Audio", 0.5f);
        SettingsStore.SetString("name", "ok");
        SettingsStore.Close();
        // kinds: 0 int, 1 float, 2 string
        SettingsFile.Execute(StorePath,
            "INSERT INTO settings VALUES ('Coins', 0, 99999999999999), ('Times', 0, 'seven'), ('Speed', 1, 1.5e300), " +
            "('Tries', 1, 'fast'), ('Title', 2, 12), ('Odd', 9, 1);");

        SettingsStore.Open(dir.Path);

        // 99999999999999 exceeds the int maximum of 2147483647 and 1.5e300 the float maximum of
        // about 3.4e38. 'seven', 'fast' and 12 have the wrong type for their kind, and kind 9 is
        // unknown. Each key gives the default passed by the caller, or 0 or "" where none is
        // passed.
        Assert.Equal(100000, SettingsStore.GetInt("Coins", 100000));
        Assert.Equal(0, SettingsStore.GetInt("Times"));
        Assert.Equal(1f, SettingsStore.GetFloat("Speed", 1f));
        Assert.Equal(2f, SettingsStore.GetFloat("Tries", 2f));
        Assert.Equal("", SettingsStore.GetString("Title"));
        Assert.False(SettingsStore.HasKey("Odd"));
        Assert.Equal((4, 0.5f, "ok"), (SettingsStore.GetInt("Level"), SettingsStore.GetFloat("Audio"), SettingsStore.GetString("name")));
        foreach (var key in new[] { "Coins", "Times", "Speed", "Tries", "Title", "Odd" })
            Assert.Single(log.WarningMessages, w => w.Contains($"'{key}'"));
        // Six bad rows give six warnings, so the three good ones cause none.
        Assert.Equal(6, log.WarningMessages.Count());
        // Bad values do not make the whole file count as broken; it stays in place.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void AValueWithoutAKeyIsSkippedAndTheRestOfTheStoreLoads()
    {
        // a key column without NOT NULL, as another tool might make it (SQLite then lets NULL in)
        SettingsFile.Execute(StorePath,
            "CREATE TABLE settings (key TEXT PRIMARY KEY, kind INTEGER, value); PRAGMA user_version = 1;" +
            "INSERT INTO settings VALUES (NULL, 0, 3), ('Level', 0, 5);");
        // Table name, columns and version are acceptable here, so only the row without a key is
        // rejected.
        SettingsStore.Open(dir.Path);
        Assert.Equal(5, SettingsStore.GetInt("Level"));
        Assert.Contains("without a key", Assert.Single(log.WarningMessages));
    }

    /// <summary>Makes a file unwritable even for an administrator (for whom permissions do not bind); false where the machine cannot.</summary>
    static bool MakeUnwritable(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Permission bits do not stop root, so an actual attempt to open the file decides whether
        // they were enough.
        if (!CanWrite(path)) return true;
        // The immutable flag binds root as well, but not every system or file system supports it,
        // so the result is tested again.
        return Run("chattr", $"+i \"{path}\"") && !CanWrite(path);
    }

    static void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        // The flag has to go first, because the mode of an immutable file cannot be changed. The
        // result is ignored, as the flag may never have been set.
        Run("chattr", $"-i \"{path}\"");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static bool CanWrite(string path)
    {
        try
        {
            // Opens an existing file without truncating or writing it, so the probe leaves the
            // contents alone.
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    static bool Run(string program, string args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started, for example because it is not installed;
            // callers treat that like a failed run.
            return false;
        }
    }

    [Fact]
    public void AHealthyFileThatCannotBeWrittenIsUsedAsItIsAndNeverMovedAside()
    {
        SettingsStore.Open(dir.Path);
        SettingsStore.SetInt("Coins", 4321);
        SettingsStore.SetInt("Level", 7);
        SettingsStore.Close();
        // Taken after Close, when the store has finished writing, as the reference for the
        // comparison at the end.
        var before = File.ReadAllBytes(StorePath);
        Assert.True(MakeUnwritable(StorePath), "this machine cannot make a file unwritable (chmod, chattr)");
        try
        {
            SettingsStore.Open(dir.Path);

            Assert.Equal((4321, 7), (SettingsStore.GetInt("Coins"), SettingsStore.GetInt("Level")));
            Assert.Contains("will not be saved", Assert.Single(log.ErrorMessages));
            Assert.Empty(log.WarningMessages);
            SettingsStore.SetInt("Coins", 1);
            for (int i = 0; i < 3; i++) SettingsStore.FlushFrame();
            Assert.Equal(1, SettingsStore.GetInt("Coins"));
            // Three flushes with a pending change add no error to the one from Open; otherwise the
            // log would fill up frame by frame.
            Assert.Single(log.ErrorMessages);
            SettingsStore.Close();
        }
        finally
        {
            // Runs even when an assertion fails, since a file left immutable could not be deleted
            // when the folder is cleaned up.
            MakeWritable(StorePath);
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.corrupt-*"));
        // The change of Coins to 1 lived in memory only; the file is the same byte for byte.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }
}
