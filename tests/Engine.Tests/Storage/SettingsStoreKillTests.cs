using System.Diagnostics;
using System.Globalization;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// A child process writes whole frames of settings as fast as it can and is killed while it
/// writes; the reopened store must hold the last frame it reported flushed (or the one after,
/// flushed but not yet reported), whole, with no value of any other frame.
/// </summary>
public sealed class SettingsStoreKillTests : StoreFixture
{
    const int KeysPerKind = 300;
    const int Rounds = 4;

    [Fact]
    public void AKillMidWriteKeepsEveryFlushedFrameWholeAndTearsNothing()
    {
        var lastReported = -1;
        for (var round = 0; round < Rounds; round++)
        {
            lastReported = RunAndKill(lastReported, framesToSee: 10 + round * 7);

            SettingsStore.Open(dir.Path);
            var frame = SettingsStore.GetInt("frame", -1);
            Assert.InRange(frame, lastReported, lastReported + 1);
            for (var k = 0; k < KeysPerKind; k++)
            {
                Assert.Equal(frame, SettingsStore.GetInt($"i{k}", -1));
                Assert.Equal(frame + 0.5f, SettingsStore.GetFloat($"f{k}", -1));
                Assert.Equal($"{frame}:{new string((char)('a' + k % 26), 200)}:{frame}", SettingsStore.GetString($"s{k}"));
            }
            Assert.Equal(1 + 3 * KeysPerKind, SettingsFile.Read(dir.File(SettingsStore.FileName)).Count);
            SettingsStore.Close();
            lastReported = frame;
        }
        Assert.Empty(log.WarningMessages);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>Starts the writer, lets it report some frames past <paramref name="after"/>, kills it at once; returns the last frame it reported.</summary>
    int RunAndKill(int after, int framesToSee)
    {
        var start = new ProcessStartInfo(DotnetHost(), $"exec \"{WriterPath()}\" \"{dir.Path}\" {KeysPerKind}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var writer = Process.Start(start) ?? throw new InvalidOperationException("the store writer did not start");
        var errors = writer.StandardError.ReadToEndAsync();
        var last = after;
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (last < after + framesToSee)
            {
                var read = writer.StandardOutput.ReadLineAsync();
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !read.Wait(left)) Assert.Fail("the store writer reports no progress");
                if (read.Result is not { } line) Assert.Fail($"the store writer stopped: {errors.Result}");
                else last = System.Math.Max(last, Reported(line));
            }
        }
        finally
        {
            if (!writer.HasExited) writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }
        // Lines already written before the kill still count as reported.
        string? rest;
        while ((rest = writer.StandardOutput.ReadLine()) is not null) last = System.Math.Max(last, Reported(rest));
        return last;
    }

    static int Reported(string line) =>
        line.StartsWith("flushed ", StringComparison.Ordinal) ? int.Parse(line.AsSpan(8), CultureInfo.InvariantCulture) : -1;

    static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The writer is built beside this test assembly: tests/StoreWriter/bin/CONFIG/TFM/.</summary>
    static string WriterPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = output.Name;
        var config = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "StoreWriter", "bin", config, tfm, "StoreWriter.dll");
        Assert.True(File.Exists(path), $"the store writer is not built at {path}");
        return path;
    }
}
