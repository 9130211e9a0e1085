/*
 * Times repeated loads of one generated scene on a headless host. RunQuick opens the host once,
 * warms up by reloading, then times each Reload on that same host and takes the median. OpenHost
 * serves the YAML text from BigScene out of memory, so the scene is not read from disk, and checks
 * it before starting the host. BigScene and Components build that text by hand, so their indents
 * have to agree.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Game.App.BenchScenes;

/// <summary>
/// Reloading a scene of 2,000 objects and 6,000 components from its kept parsed form: teardown
/// of the old scene, build of the new one and its creation hooks. Target: 20 ms or less.
/// </summary>
public static class ReloadBenchScene
{
    /// <summary>
    /// With ChildrenPerRoot this sets the load: 100 roots + 100 x 19 children = 2,000 objects, and
    /// three components on each make 6,000.
    /// </summary>
    public const int Roots = 100;
    public const int ChildrenPerRoot = 19;

    /// <summary>Median milliseconds of a scene reload, for `--bench reload`.</summary>
    public static double RunQuick(int runs = 21)
    {
        using var host = OpenHost();
        Warmup.For(Warmup.Default, () => Reload(host), 5);
        var times = new TimingSamples(runs);
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Reload(host);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times.Median;
    }

    /// <summary>
    /// Index 0 is the sole entry in the build list OpenHost writes, so the same scene replaces
    /// itself.
    /// </summary>
    public static void Reload(GameHost host) => host.Scenes.LoadNow(0);

    public static GameHost OpenHost()
    {
        // The scene text names its components as plain strings, so types are registered before the
        // check and the load read it.
        ContentTypes.Register(typeof(ReloadBenchScene).Assembly);
        var files = new MemoryContentFiles()
            .Set(ContentPaths.BuildList, "scenes:\n  - scenes/big.yaml\n")
            .Set("scenes/big.yaml", BigScene());
        var library = new ContentLibrary(files);
        var errors = library.CheckAll();
        // A content error ends the run before a host exists, so no time is reported for a broken
        // scene.
        if (errors.Count > 0) throw new InvalidOperationException("bench content has errors:\n" + string.Join("\n", errors));
        var host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        host.Start(0);
        return host;
    }

    /// <summary>100 roots of 19 children each; every object carries a mover, a score and a relay.</summary>
    public static string BigScene()
    {
        var sb = new StringBuilder("objects:\n");
        for (int r = 0; r < Roots; r++)
        {
            sb.Append("  - name: Group").Append(r).Append('\n');
            sb.Append("    position: [").Append(r).Append(", 0, 0]\n");
            Components(sb, "    ", $"Group{r}", r);
            sb.Append("    children:\n");
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                sb.Append("      - name: Item").Append(c).Append('\n');
                sb.Append("        position: [0, ").Append(c).Append(", 1]\n");
                sb.Append("        rotation: [0, ").Append(c * 10).Append(", 0]\n");
                Components(sb, "        ", $"Group{r}/Item{c}", c);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The indent must match the owner's other keys: four spaces for a root, eight for a child. The
    /// self path includes the group because Item0 to Item18 recur under each root.
    /// </summary>
    static void Components(StringBuilder sb, string indent, string self, int n)
    {
        var i = indent;
        string f = n.ToString(CultureInfo.InvariantCulture);
        sb.Append(i).Append("components:\n");
        sb.Append(i).Append("  - type: ContentBenchMover\n");
        // The ".5" is joined to the integer's digits: n = 7 gives speed 7.5 and steps 7.
        sb.Append(i).Append("    fields: {speed: ").Append(f).Append(".5, direction: [0, 1, 0], path: Loop, loop: true, steps: ").Append(f).Append("}\n");
        sb.Append(i).Append("  - type: ContentBenchScore\n");
        sb.Append(i).Append("    fields: {purpose: score").Append(f).Append(", counter: ").Append(f).Append(", linked: ").Append(self).Append(", thresholds: [1, 5, 10]}\n");
        sb.Append(i).Append("  - type: ContentBenchRelay\n");
        sb.Append(i).Append("    fields:\n");
        sb.Append(i).Append("      target: ").Append(self).Append('\n');
        sb.Append(i).Append("      tagName: Coin\n");
        sb.Append(i).Append("      Event:\n");
        // Both event entries target the object that carries the relay, so each object's references
        // stay within itself.
        sb.Append(i).Append("        - {target: ").Append(self).Append(", component: ContentBenchScore, call: Add(float), arg: 1}\n");
        sb.Append(i).Append("        - {target: ").Append(self).Append(", call: SetActive(bool), arg: true}\n");
    }
}
