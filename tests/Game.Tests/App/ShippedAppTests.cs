/*
 * Checks what the app depends on in two ways: by walking the assembly references outward from the
 * app's own assembly, and by searching its project file for text that would pull in bench or test
 * code.
 */
using System.Reflection;

namespace Game.Tests.App;

/// <summary>The executable carries the game and its own bench modes, never a benchmark or test library.</summary>
public class ShippedAppTests
{
    static readonly string[] Forbidden = { "BenchmarkDotNet", "Bench", "xunit", "Microsoft.CodeAnalysis", "Microsoft.TestPlatform", "Perfolizer" };

    [Fact]
    public void The_app_references_no_benchmark_or_test_assembly()
    {
        var app = typeof(Game.App.Program).Assembly;
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>(new[] { app });
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                // Recording a name before following it lets each assembly be handled once and ends
                // the walk when references form a cycle.
                if (name.Name is null || !seen.Add(name.Name)) continue;
                // Matches a whole name or a dotted prefix: "Bench" catches "Bench.Core" but not
                // "Benchmarks". It runs before the load, so a forbidden reference fails even when
                // its file is absent.
                Assert.DoesNotContain(Forbidden, f => name.Name == f || name.Name.StartsWith(f + ".", StringComparison.Ordinal));
                if (name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name is "netstandard" or "mscorlib") continue;
                try { queue.Enqueue(Assembly.Load(name)); }
                catch (FileNotFoundException) { }
            }
        }
        // Guards against a walk that found nothing and so passed without testing anything.
        Assert.Contains("Engine", seen);
    }

    [Fact]
    public void The_app_project_builds_on_the_game_alone()
    {
        var root = Path.GetDirectoryName(Levels.LevelPaths.Content)!;
        var project = File.ReadAllText(Path.Combine(root, "src", "Game.App", "Game.App.csproj"));
        Assert.DoesNotContain("bench", project, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("tests/", project, StringComparison.OrdinalIgnoreCase);
    }
}
