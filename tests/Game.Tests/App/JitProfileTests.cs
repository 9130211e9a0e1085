/*
 * Checks that a launch leaves a compile profile with a matching checksum, and that a profile which
 * fails the check is deleted. The first test launches the executable twice on one data folder; the
 * second writes a profile and checksum by hand, damages them and calls DropIfDamaged directly.
 */
using Game.App;
using Game.App.BenchScenes;

namespace Game.Tests.App;

/// <summary>The compile profile a launch leaves in the data folder for the next one.</summary>
public class JitProfileTests
{
    [Fact]
    public void A_launch_of_the_executable_leaves_a_checked_profile_that_the_next_launch_plays_from()
    {
        var dir = AppRun.FreshDataDir();
        string[] play = { "--headless", "--frames", "1", "--data-dir", dir, "--probe-url", "http://127.0.0.1:9/" };
        var profile = Path.Combine(dir, JitProfile.FileName);
        StartupBenchRun.Launch(play, out _);
        Assert.True(File.Exists(profile));
        Assert.False(JitProfile.DropIfDamaged(dir));
        StartupBenchRun.Launch(play, out var log);
        Assert.Contains(StartupPhases.Prefix, log);
        Assert.False(JitProfile.DropIfDamaged(dir));
    }

    /// <summary>
    /// The flag is the result expected of DropIfDamaged; "none" is the control that must survive.
    /// </summary>
    public static TheoryData<string, bool> Damage() => new()
    {
        { "none", false },
        { "no checksum", true },
        { "a byte changed", true },
        { "cut short", true },
        { "grown", true },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_profile_that_no_longer_matches_its_checksum_is_thrown_away_unread(string damage, bool dropped)
    {
        var dir = AppRun.FreshDataDir();
        var profile = Path.Combine(dir, JitProfile.FileName);
        // Only the checksum is compared, so the bytes need not form a real profile.
        var bytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray();
        File.WriteAllBytes(profile, bytes);
        File.WriteAllBytes(Path.Combine(dir, JitProfile.SumFileName), JitProfile.Sum(bytes));
        // The checksum is not rewritten after the damage. The changed byte keeps the length at
        // 4096, while the other two edits give 4000 and 4097; "none" matches no case.
        switch (damage)
        {
            case "no checksum": File.Delete(Path.Combine(dir, JitProfile.SumFileName)); break;
            case "a byte changed": bytes[2000] ^= 0x10; File.WriteAllBytes(profile, bytes); break;
            case "cut short": File.WriteAllBytes(profile, bytes[..4000]); break;
            case "grown": File.WriteAllBytes(profile, bytes.Append((byte)0).ToArray()); break;
        }
        Assert.Equal(dropped, JitProfile.DropIfDamaged(dir));
        Assert.Equal(!dropped, File.Exists(profile));
    }
}
