using Engine.Diagnostics;
using Engine.Tests.Hosting;

namespace Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("log-file-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Every_level_is_written_with_its_object_and_a_stack_stays_under_its_entry()
    {
        using (new LogCapture())
        using (LogFile.Open(dir))
        {
            Log.Info("changing state");
            Log.Warning("slow frame");
            Log.Error("first line\nsecond line");
            Log.Machine(LogLevel.Warning, "no sound device");
        }
        Log.Info("after the file closed");

        var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
        Assert.Equal(5, lines.Length);
        Assert.EndsWith("[info] changing state", lines[0]);
        Assert.EndsWith("[warning] slow frame", lines[1]);
        Assert.EndsWith("[error] first line", lines[2]);
        Assert.Equal("    second line", lines[3]);
        Assert.EndsWith("[warning] no sound device", lines[4]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", lines[0]);
    }

    [Fact]
    public void A_full_file_rolls_over_and_at_most_three_files_of_the_limit_are_kept()
    {
        const long Limit = 4096;
        using (new LogCapture())
        using (var file = LogFile.Open(dir, Limit)!)
        {
            for (int i = 0; i < 1000; i++) Log.Info($"line {i} " + new string('x', 60));
            Assert.All(Enumerable.Range(0, 3), g => Assert.InRange(new FileInfo(file.RolledPath(g)).Length, 1, Limit));
            Assert.False(File.Exists(file.RolledPath(3)));
            Assert.EndsWith("line 999 " + new string('x', 60), File.ReadAllLines(file.RolledPath(0))[^1]);
        }
        // a new run appends to what the last one left
        using (new LogCapture())
        using (LogFile.Open(dir, Limit)) Log.Info("next run");
        Assert.EndsWith("next run", File.ReadAllLines(Path.Combine(dir, LogFile.FileName))[^1]);
    }
}
