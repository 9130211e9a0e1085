/*
 * Writes through the global Log while a LogFile is open on a temporary directory, then reads the
 * files back. The tests cover the line format, the indenting of continuation lines, the allocation
 * cost of a repeated message and the rolling over of full files. Closing the file detaches it from
 * the log, and most tests read only after that. Every test instance gets its own directory, which
 * Dispose deletes with its contents.
 */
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
        // Logged after the using block, so it must not reach the file: four messages, one of them
        // with two lines, make the five lines expected.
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

    /// <summary>
    /// A carriage return with a line feed counts as one break, so no empty line appears between a
    /// and b. A break at the very end still opens a line, which holds nothing but the indent.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc\nd", new[] { "a", "    b", "    c", "    d" })]
    [InlineData("tab\fpage\u2028line\u2029para\u0085next", new[] { "tab", "    page", "    line", "    para", "    next" })]
    [InlineData("ends with a break\n", new[] { "ends with a break", "    " })]
    public void Every_kind_of_line_break_starts_an_indented_line(string message, string[] expected)
    {
        using (new LogCapture())
        using (LogFile.Open(dir)) Log.Info(message);
        var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
        Assert.EndsWith("[info] " + expected[0], lines[0]);
        // ReadAllLines splits at carriage returns and line feeds only, so a form feed or Unicode
        // separator left in the text would show up here as too few lines.
        Assert.Equal(expected[1..], lines[1..]);
    }

    /// <summary>Writes what it is given into a buffer of its own, so it allocates nothing itself.</summary>
    sealed class QuietWriter : TextWriter
    {
        /// <summary>
        /// Allocated once up front, so writing never grows it. The 23 echoed lines of 31 characters
        /// take 713 of the 4096; anything beyond the end would be dropped.
        /// </summary>
        readonly char[] kept = new char[4096];
        int length;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { if (length < kept.Length) kept[length++] = value; }
        public override void Write(ReadOnlySpan<char> buffer) { foreach (var c in buffer) Write(c); }
        /// <summary>
        /// Ends lines with a bare line feed on any platform, which is what the test splits on.
        /// </summary>
        public override void WriteLine(ReadOnlySpan<char> buffer) { Write(buffer); Write('\n'); }
        public string Text => new(kept, 0, length);
    }

    /// <summary>
    /// Returns a constant string, so naming the object adds no allocation to the measurement.
    /// </summary>
    sealed class Holder { public override string ToString() => "Arena/Hero"; }

    [Fact]
    public void A_line_of_a_constant_message_costs_no_garbage_on_the_console_or_in_the_file()
    {
        var stderr = Console.Error;
        var echo = new QuietWriter();
        var hero = new Holder();
        // Console echo and the error stream are process-wide, so both are remembered here and put
        // back in the finally block even if a check fails.
        bool console = Log.Console;
        Log.Console = true;
        Console.SetError(echo);
        try
        {
            using (LogFile.Open(dir))
            {
                // the first lines grow the buffers
                for (int i = 0; i < 3; i++) Log.Info("should look", hero);
                // The counter covers this thread alone, so work on other threads does not disturb
                // the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) Log.Info("should look", hero);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        finally
        {
            Console.SetError(stderr);
            Log.Console = console;
        }
        // The 3 warm-up lines and the 20 measured ones.
        Assert.Equal(23, echo.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.All(echo.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Equal("[info] Arena/Hero: should look", l));
        var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
        Assert.Equal(23, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] Arena/Hero: should look$", l));
    }

    [Fact]
    public void A_full_file_rolls_over_and_at_most_three_files_of_the_limit_are_kept()
    {
        // Each entry takes about 100 bytes, so a file holds around 40 and the thousand entries
        // roll it over many times.
        const long Limit = 4096;
        using (new LogCapture())
        using (var file = LogFile.Open(dir, Limit)!)
        {
            for (int i = 0; i < 1000; i++) Log.Info($"line {i} " + new string('x', 60));
            // Generations 0 to 2 must exist, hold something and keep within the limit; generation
            // 3 must have been dropped.
            Assert.All(Enumerable.Range(0, 3), g => Assert.InRange(new FileInfo(file.RolledPath(g)).Length, 1, Limit));
            Assert.False(File.Exists(file.RolledPath(3)));
            // Generation 0 is the file being written. It is read while still open, so entries must
            // reach the disk without waiting for the close.
            Assert.EndsWith("line 999 " + new string('x', 60), File.ReadAllLines(file.RolledPath(0))[^1]);
        }
        // a new run appends to what the last one left
        using (new LogCapture())
        using (LogFile.Open(dir, Limit)) Log.Info("next run");
        Assert.EndsWith("next run", File.ReadAllLines(Path.Combine(dir, LogFile.FileName))[^1]);
    }
}
