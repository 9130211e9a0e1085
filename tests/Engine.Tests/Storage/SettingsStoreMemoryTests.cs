/*
 * Checks the static SettingsStore in memory: defaults, kinds, key case, deletes, announcements and
 * refusals. xUnit builds a new instance of the class per test, so the host field gives each test
 * its own current world, and the static store calls act on that world without being handed it.
 * Write and AssertHolds choose the setter or getter from the runtime type of a boxed value, which
 * lets one theory cover int, float and string. The last test opens a second world to show that
 * values and listeners belong to a world and not to the process.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreMemoryTests : IDisposable
{
    // each test's store is a fresh world's
    readonly Engine.Hosting.GameHost host = new(new Engine.Hosting.HeadlessPlatform());

    public void Dispose()
    {
        // The store closes before its host goes: once a host is disposed its world is no longer
        // current, and a store call such as GetInt then throws.
        SettingsStore.Close();
        host.Dispose();
    }

    /// <summary>
    /// A missing key is no error: the caller's default comes back, or 0, 0f or "" without one. The
    /// closing HasKey shows that reading with a default does not create the key.
    /// </summary>
    [Fact]
    public void MissingKeysReadAsTheDefaultOrZero()
    {
        Assert.Equal(0, SettingsStore.GetInt("Coins"));
        Assert.Equal(100000, SettingsStore.GetInt("Coins", 100000));
        Assert.Equal(0f, SettingsStore.GetFloat("Audio"));
        Assert.Equal(1.5f, SettingsStore.GetFloat("Audio", 1.5f));
        Assert.Equal("", SettingsStore.GetString("name"));
        Assert.Equal("x", SettingsStore.GetString("name", "x"));
        Assert.False(SettingsStore.HasKey("Coins"));
    }

    /// <summary>
    /// Values likely to be damaged on the way: both ends of the int range, -0f and NaN, which ==
    /// cannot check, an empty string, a long one, and text holding a line break and a nul. They are
    /// boxed as object, so 0 and 0f stay different kinds.
    /// </summary>
    internal static readonly object[] SampleValues =
    {
        0, 1, -1, int.MaxValue, int.MinValue,
        0f, -0f, 0.1f, float.MaxValue, float.Epsilon, float.PositiveInfinity, float.NaN,
        "", "plain", "Ünïcödé ✓ 🎮", new string('x', 10_000), "line\nbreak\0nul",
    };

    public static TheoryData<object> Values => new(SampleValues);

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesComeBackExactly(object value)
    {
        Write("k", value);
        Assert.True(SettingsStore.HasKey("k"));
        AssertHolds("k", value);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        SettingsStore.SetInt("Coins", 5);
        SettingsStore.SetInt("coins", 7);
        Assert.Equal(5, SettingsStore.GetInt("Coins"));
        Assert.Equal(7, SettingsStore.GetInt("coins"));
        Assert.False(SettingsStore.HasKey("COINS"));
    }

    /// <summary>
    /// Kinds are not converted: the float 1 read as an int gives the default 9, not 1, although
    /// HasKey still says the key is there. SetInt then replaces the float instead of sitting beside
    /// it, so GetFloat falls back to -1.
    /// </summary>
    [Fact]
    public void ReadingAnotherKindGivesTheDefaultAndAWriteChangesTheKind()
    {
        SettingsStore.SetFloat("Audio", 1f);
        Assert.Equal(9, SettingsStore.GetInt("Audio", 9));
        Assert.Equal("d", SettingsStore.GetString("Audio", "d"));
        Assert.True(SettingsStore.HasKey("Audio"));
        Assert.Equal(SettingKind.Float, SettingsStore.KindOf("Audio"));

        SettingsStore.SetInt("Audio", 3);
        Assert.Equal(3, SettingsStore.GetInt("Audio"));
        Assert.Equal(-1f, SettingsStore.GetFloat("Audio", -1f));
    }

    [Fact]
    public void DeleteKeyRemovesOneKeyAndDeleteAllEveryKey()
    {
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetString("b", "2");
        SettingsStore.DeleteKey("a");
        // Deleting an absent key must pass quietly and leave "b" alone.
        SettingsStore.DeleteKey("never there");
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal("2", SettingsStore.GetString("b"));

        SettingsStore.DeleteAll();
        Assert.False(SettingsStore.HasKey("b"));
        Assert.Null(SettingsStore.KindOf("b"));
    }

    [Fact]
    public void EveryWriteAndDeleteIsAnnounced()
    {
        var seen = new List<string>();
        void OnWritten(string key, object value) => seen.Add($"{key}={value}:{value.GetType().Name}");
        void OnDeleted(string? key) => seen.Add($"delete {key ?? "*"}");
        SettingsStore.Written += OnWritten;
        SettingsStore.Deleted += OnDeleted;
        try
        {
            SettingsStore.SetInt("Level", 2);
            // The same value once more: a write that changes nothing is still announced, so the
            // expected list holds this line twice.
            SettingsStore.SetInt("Level", 2);
            SettingsStore.SetFloat("f", 0.5f);
            SettingsStore.SetString("s", "t");
            SettingsStore.DeleteKey("Level");
            // DeleteAll announces once with a null key, noted as "*", though both "f" and "s" are
            // still stored at this point.
            SettingsStore.DeleteAll();
        }
        finally
        {
            SettingsStore.Written -= OnWritten;
            SettingsStore.Deleted -= OnDeleted;
        }
        Assert.Equal(new[] { "Level=2:Int32", "Level=2:Int32", "f=0.5:Single", "s=t:String", "delete Level", "delete *" }, seen);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheWriteStandsAndTheListenersAfterItStillHear()
    {
        static void Throw(string key, object value) => throw new InvalidOperationException("listener broke");
        static void ThrowOnDelete(string? key) => throw new InvalidOperationException("delete listener broke");
        var heard = new List<string>();
        void After(string key, object value) => heard.Add(key);
        void AfterDelete(string? key) => heard.Add("delete " + key);
        using var log = new LogCapture();
        // The throwing listeners subscribe first, so the later ones hear something only if the
        // store carries on past the exception.
        SettingsStore.Written += Throw;
        SettingsStore.Written += After;
        SettingsStore.Deleted += ThrowOnDelete;
        SettingsStore.Deleted += AfterDelete;
        try
        {
            SettingsStore.SetInt("Tries", 4);
            // "Other" was never written, yet its delete is announced.
            SettingsStore.DeleteKey("Other");
        }
        finally
        {
            SettingsStore.Written -= Throw;
            SettingsStore.Written -= After;
            SettingsStore.Deleted -= ThrowOnDelete;
            SettingsStore.Deleted -= AfterDelete;
        }
        Assert.Equal(4, SettingsStore.GetInt("Tries"));
        Assert.Equal(new[] { "Tries", "delete Other" }, heard);
        Assert.Contains(log.ErrorMessages, m => m.Contains("listener broke"));
        Assert.Contains(log.ErrorMessages, m => m.Contains("delete listener broke"));
    }

    [Fact]
    public void NullKeysAndNullStringsAreRefusedAndChangeNothing()
    {
        SettingsStore.SetString("s", "kept");
        Assert.Throws<ArgumentNullException>(() => SettingsStore.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => SettingsStore.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => SettingsStore.HasKey(null!));
        // The key is good here and only the value is null; the call must throw before it touches
        // the stored "kept".
        Assert.Throws<ArgumentNullException>(() => SettingsStore.SetString("s", null!));
        Assert.Equal("kept", SettingsStore.GetString("s"));
    }

    internal static void Write(string key, object value)
    {
        switch (value)
        {
            case int i: SettingsStore.SetInt(key, i); break;
            case float f: SettingsStore.SetFloat(key, f); break;
            case string s: SettingsStore.SetString(key, s); break;
            default: throw new ArgumentException($"no setting kind for {value.GetType()}");
        }
    }

    /// <summary>
    /// The default passed to each getter differs from the expected value, so a missing key or a
    /// wrong kind cannot pass by luck: an expected 0 is read with default 1, and "plain" with
    /// "plain?".
    /// </summary>
    internal static void AssertHolds(string key, object value)
    {
        switch (value)
        {
            case int i:
                Assert.Equal(i, SettingsStore.GetInt(key, i == 0 ? 1 : 0));
                break;
            case float f:
                // Bitwise: -0 must stay -0 and NaN must stay NaN.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(SettingsStore.GetFloat(key, 12345f)));
                break;
            case string s:
                Assert.Equal(s, SettingsStore.GetString(key, s + "?"));
                break;
        }
    }

    [Fact]
    public void EachWorldKeepsItsOwnValuesAndListeners()
    {
        var heard = new List<string>();
        SettingsStore.SetInt("Level", 3);
        // Subscribed after the write of 3, so the list stays empty unless the other world's write
        // of 7 leaks over to this listener.
        SettingsStore.Written += (key, _) => heard.Add(key);
        using (new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform()))
        {
            Assert.False(SettingsStore.HasKey("Level"));
            SettingsStore.SetInt("Level", 7);
        }
        // The inner host made its own world current and left none current when it was disposed.
        // The store refuses to work until the outer world is chosen again.
        Assert.Throws<InvalidOperationException>(() => SettingsStore.GetInt("Level"));
        host.World.MakeCurrent();
        Assert.Equal(3, SettingsStore.GetInt("Level"));
        Assert.Empty(heard);
    }
}
