using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime;

namespace Game.App;

/// <summary>
/// The runtime's record of what a launch had to compile (mostly generic code over the game's
/// own types, which no ahead-of-time image can hold), kept in the data folder:
/// the next launch compiles it on a spare core while the main thread opens content and builds
/// the scene. The runtime trusts the file it plays back and a damaged one can bring the process
/// down, so each profile is kept with a checksum taken when it was written, and one that no
/// longer matches is thrown away unread. Failing to read or write it costs nothing but the head start.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";
    public const string SumFileName = FileName + ".sum";
    static bool enabled;
    static string? recording;

    /// <summary>Only the executable's own launches keep a profile, never a process that runs the game in-process (the tests).</summary>
    public static void Enable() => enabled = true;

    /// <summary>Plays back the last launch's profile from <paramref name="dataDir"/>, if it is whole, and records this launch's.</summary>
    public static void StartIn(string dataDir)
    {
        if (!enabled || recording is not null) return;
        try { DropIfDamaged(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
        recording = dataDir;
    }

    /// <summary>Ends the recording: the runtime writes the profile now, and its checksum goes beside it.</summary>
    public static void Stop()
    {
        if (recording is not { } dataDir) return;
        recording = null;
        ProfileOptimization.StartProfile(null);
        try
        {
            var profile = Path.Combine(dataDir, FileName);
            if (File.Exists(profile)) File.WriteAllBytes(Path.Combine(dataDir, SumFileName), Sum(File.ReadAllBytes(profile)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the profile in <paramref name="dataDir"/> unless its checksum matches; true when one was thrown away.</summary>
    public static bool DropIfDamaged(string dataDir)
    {
        var profile = Path.Combine(dataDir, FileName);
        if (!File.Exists(profile)) return false;
        var sumFile = Path.Combine(dataDir, SumFileName);
        if (File.Exists(sumFile) && File.ReadAllBytes(sumFile).AsSpan().SequenceEqual(Sum(File.ReadAllBytes(profile)))) return false;
        File.Delete(profile);
        return true;
    }

    /// <summary>
    /// Length and an XxHash64 of the bytes (the content files' fingerprint hash), 12 bytes:
    /// enough to tell a damaged or half-written file, and cheap at launch.
    /// </summary>
    public static byte[] Sum(ReadOnlySpan<byte> bytes)
    {
        var sum = new byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(sum, bytes.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(sum.AsSpan(4), XxHash64.HashToUInt64(bytes));
        return sum;
    }
}
