/*
 * Damages one file of a valid content set per case and checks that the loader copes. Each case
 * copies the original files, applies one to three edits through Mutate, and runs CheckAll under a
 * time limit. If errors come back, each must have a position, a file and a message; if none do, a
 * scene is loaded into the shared host and run for one frame, and nothing may be logged as an
 * error.
 */
using Content.Tests.Kit;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Content.Tests;

/// <summary>
/// Mutated content never crashes or hangs the loader: every case either loads cleanly or
/// fails with errors that say where.
/// </summary>
public sealed class FuzzTests
{
    const int Cases = 2400;

    /// <summary>
    /// Replacement values mix valid ones of the wrong kind, references that do or don't resolve,
    /// numbers out of range and broken YAML, so both the parser and the later checks are reached.
    /// </summary>
    static readonly string[] values =
    {
        "1", "-5", "0.5", "abc", "[1, 2]", "[1, 2, 3]", "{a: b}", "true", "~", "\"#zz\"", "\"#00FF00\"", "1e999", "99999999999",
        "Manager/Nope", "Manager/Hand", "./Hand", "../..", "{id: score}", "{id: nope}", "{template: props/coin}", "{template: ../x}",
        "{asset: scores}", "scores", "more", "DoEvent(float)", "DoEvent(int)", "SetActive(bool)", "Spinner", "Counter", "Wobble",
        "''", "\"\"", "[]", "{}", "-", "&a x", "*a", "!tag x", "%", "@", "`", "|", ">", "[[[[", "}}}", "'unterminated", "\"bad \\q\"",
    };

    static readonly string[] noise = { "\t", "\0", "\u00e9", "\ud83d\ude00", "{", "}", "[", "]", ":", ",", "#", "&", "*", "!", "?", "'", "\"", "\r", "\n", "  ", "- ", "\\", "%YAML 1.1\n", "---\n", "...\n" };

    [Fact]
    public async Task Mutated_content_loads_or_fails_with_located_errors()
    {
        Registry.Ensure();
        var original = Fixtures.InMemory("basic");
        // Sorting gives the names a fixed order; with the fixed seed below, case n is then the
        // same on every run and a failure can be repeated.
        var names = original.All.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        var rng = new Random(20240611);
        int loaded = 0, failed = 0;
        var logged = new List<LogEntry>();
        // The lock lets entries arrive from other threads, as CheckAll runs on a pool thread.
        void Sink(LogEntry e) { if (e.Level == LogLevel.Error) lock (logged) logged.Add(e); }
        Log.AddSink(Sink);
        bool echo = Log.Console;
        Log.Console = false;
        try
        {
            using var host = new GameHost(new HeadlessPlatform());
            for (int n = 0; n < Cases; n++)
            {
                var files = new MemoryContentFiles();
                foreach (var k in names) files.Set(k, original.Read(k));
                var target = names[rng.Next(names.Length)];
                var text = files.Read(target);
                int edits = 1 + rng.Next(3);
                var described = new List<string>();
                for (int e = 0; e < edits; e++) text = Mutate(text, rng, described);
                files.Set(target, text);
                var library = new ContentLibrary(files);

                // Running the check as a task lets the test give up after ten seconds instead of
                // hanging with it. The task is not cancelled, only abandoned.
                var check = Task.Run(() => library.CheckAll());
                var first = await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(10)));
                Assert.True(first == check, $"case {n} hung: {target} after {string.Join(", ", described)}");
                // Awaiting again rethrows an exception from CheckAll, so a crash fails the test.
                var errors = await check;
                if (errors.Count > 0)
                {
                    failed++;
                    foreach (var err in errors)
                    {
                        Assert.True(err.Line >= 1 && err.Column >= 1, $"case {n}: unlocated error {err}");
                        Assert.False(string.IsNullOrWhiteSpace(err.File), $"case {n}: error without a file: {err}");
                        Assert.False(string.IsNullOrWhiteSpace(err.Message), $"case {n}: error without a message: {err}");
                        // A message with this prefix fails the case even when it has a position.
                        Assert.False(err.Message.StartsWith(ContentLibrary.InternalError, StringComparison.Ordinal), $"case {n} ({target} after {string.Join(", ", described)}): {err}");
                    }
                    continue;
                }
                loaded++;
                // Entries from earlier cases and from this check are dropped, so only loading and
                // the frame are judged.
                logged.Clear();
                host.Scenes.Source = new ContentScenes(library);
                host.Scenes.Load(rng.Next(library.Scenes.Count));
                host.Frame();
                Assert.True(logged.Count == 0, $"case {n} loaded with logged errors ({target} after {string.Join(", ", described)}): {string.Join("; ", logged.Select(l => l.Message))}");
            }
        }
        finally
        {
            Log.RemoveSink(Sink);
            Log.Console = echo;
        }
        // Both outcomes need a minimum share, or one half of the test would prove little.
        Assert.True(loaded > 50, $"only {loaded} of {Cases} mutated cases loaded: the mutations are too harsh to test loading");
        Assert.True(failed > 200, $"only {failed} of {Cases} mutated cases failed: the mutations are too mild");
    }

    static string Mutate(string text, Random rng, List<string> described)
    {
        // Split returns at least one line even for empty text, so rng.Next always has a line to
        // choose.
        var lines = text.Split('\n').ToList();
        int i = rng.Next(lines.Count);
        switch (rng.Next(8))
        {
            case 0:
                described.Add($"delete line {i + 1}");
                lines.RemoveAt(i);
                break;
            case 1:
                described.Add($"duplicate line {i + 1}");
                lines.Insert(i, lines[i]);
                break;
            case 2:
            {
                // j may equal i, in which case the text stays as it was.
                int j = rng.Next(lines.Count);
                described.Add($"swap lines {i + 1} and {j + 1}");
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
            }
            case 3:
            case 4:
            {
                // change a value (or a key's type) after its colon
                var line = lines[i];
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                var v = values[rng.Next(values.Length)];
                described.Add($"value of line {i + 1} -> {v}");
                // With v as '[1, 2]', 'speed: 2' becomes 'speed: [1, 2]'; a line without a colon
                // and space gets the value appended.
                lines[i] = colon >= 0 ? line[..(colon + 2)] + v : line + " " + v;
                break;
            }
            case 5:
            {
                described.Add($"indent line {i + 1}");
                lines[i] = rng.Next(2) == 0 ? "  " + lines[i] : lines[i].TrimStart();
                break;
            }
            case 6:
            {
                var s = string.Join('\n', lines);
                // The added 1 allows insertion at the very end.
                int at = rng.Next(s.Length + 1);
                // One to four pieces go in. Random characters stay below 0xD7FF, so none is half
                // of a surrogate pair.
                var bytes = string.Concat(Enumerable.Range(0, 1 + rng.Next(4)).Select(_ => rng.Next(3) == 0 ? ((char)rng.Next(1, 0xD7FF)).ToString() : noise[rng.Next(noise.Length)]));
                described.Add($"insert noise at {at}");
                return s[..at] + bytes + s[at..];
            }
            default:
            {
                var s = string.Join('\n', lines);
                int at = rng.Next(s.Length + 1);
                described.Add($"truncate at {at}");
                return s[..at];
            }
        }
        return string.Join('\n', lines);
    }
}
