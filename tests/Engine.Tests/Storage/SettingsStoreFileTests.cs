using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreFileTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();

    public SettingsStoreFileTests() => SettingsStore.Close();

    string StorePath => dir.File(SettingsStore.FileName);

    public void Dispose()
    {
        SettingsStore.Close();
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void EveryKindOfValueSurvivesAClose()
    {
        SettingsStore.Open(dir.Path);
        var values = SettingsStoreMemoryTests.SampleValues;
        for (var i = 0; i < values.Length; i++) SettingsStoreMemoryTests.Write($"key{i}", values[i]);
        SettingsStore.Close();

        Assert.False(SettingsStore.HasKey("key0"));
        SettingsStore.Open(dir.Path);
        for (var i = 0; i < values.Length; i++) SettingsStoreMemoryTests.AssertHolds($"key{i}", values[i]);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void WritesReachTheFileOnlyAtTheFlushOfTheFrame()
    {
        SettingsStore.Open(dir.Path);
        SettingsStore.SetInt("Coins", 120);
        SettingsStore.SetString("name", "a");
        Assert.Empty(SettingsFile.Read(StorePath));

        SettingsStore.FlushFrame();
        var file = SettingsFile.Read(StorePath);
        Assert.Equal(120L, file["Coins"]);
        Assert.Equal("a", file["name"]);

        SettingsStore.DeleteKey("Coins");
        SettingsStore.SetFloat("Audio", 1f);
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
        Assert.False(SettingsStore.HasKey("memory only"));
        SettingsStore.SetInt("kept", 5);
        SettingsStore.Close();
        SettingsStore.Open(dir.Path);
        Assert.Equal(5, SettingsStore.GetInt("kept"));
        Assert.Equal(dir.File(SettingsStore.FileName), SettingsStore.FilePath);
    }

    public static TheoryData<string> BrokenFiles => new() { "garbage", "bad header", "foreign table", "newer schema", "directory" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsMovedAsideAndAFreshStoreTakesOver(string damage)
    {
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                original = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
                File.WriteAllBytes(StorePath, original);
                break;
            case "bad header":
                SettingsStore.Open(dir.Path);
                SettingsStore.SetInt("Coins", 5);
                SettingsStore.Close();
                using (var file = new FileStream(StorePath, FileMode.Open)) file.Write(new byte[16]);
                break;
            case "foreign table":
                SettingsFile.Execute(StorePath, "CREATE TABLE settings (name TEXT, data BLOB); INSERT INTO settings VALUES ('x', 'y');");
                break;
            case "newer schema":
                SettingsFile.Execute(StorePath, "PRAGMA user_version = 99;");
                break;
            case "directory":
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "kept");
                break;
        }

        SettingsStore.Open(dir.Path);

        Assert.True(SettingsStore.IsOpen);
        Assert.False(SettingsStore.HasKey("Coins"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("moved it to", warning);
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
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void WithNoUsableFolderTheStoreStaysInMemoryAndTheGameGoesOn()
    {
        var notAFolder = dir.File("plain file");
        File.WriteAllText(notAFolder, "x");

        SettingsStore.Open(notAFolder);

        Assert.False(SettingsStore.IsOpen);
        Assert.NotEmpty(log.Errors);
        SettingsStore.SetInt("Coins", 9);
        SettingsStore.FlushFrame();
        Assert.Equal(9, SettingsStore.GetInt("Coins"));
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void AnEmptyFolderNameIsAClearError(string folder)
    {
        Assert.Throws<ArgumentException>(() => SettingsStore.Open(folder));
    }
}
