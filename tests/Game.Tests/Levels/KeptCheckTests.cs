/*
 * Launches the game twice on one data directory and compares the levels each launch makes. The
 * first launch finds the directory empty and compiles every level template; the second starts from
 * what the first left there. Levels returns the templates compiled at start and a text dump of the
 * level tree, so the results can be compared after each host is gone.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.Boot;

namespace Game.Tests.Levels;

/// <summary>
/// The main scene opened on a kept content check leaves its catalogue levels uncompiled until
/// they are needed, and then makes each exactly as a launch that checked everything does.
/// </summary>
public sealed class KeptCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the first launch finds nothing kept here.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("kept-check-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Every_level_made_on_a_kept_check_is_the_one_a_full_check_makes()
    {
        // The order of these two calls matters: only the first runs on an empty directory.
        var (eager, eagerLevels) = Levels();
        var (lazy, lazyLevels) = Levels();
        Assert.All(LevelFiles(), f => Assert.Contains(f, eager));
        // the level the shell opens at start is compiled; the others wait until they are looked into
        Assert.True(LevelFiles().Count(f => !lazy.Contains(f)) >= LevelFiles().Length - 1);
        Assert.Equal(eagerLevels, lazyLevels);
    }

    /// <summary>
    /// Built with forward slashes on every platform, to match the names in CompiledTemplates.
    /// </summary>
    static string[] LevelFiles() =>
        Directory.GetFiles(Path.Combine(LevelPaths.Content, "templates", "levels"), "*.yaml").Select(f => "templates/levels/" + Path.GetFileName(f)).ToArray();

    /// <summary>The templates compiled once the scene started, and every object of every level with its fields.</summary>
    (string[] Compiled, string Tree) Levels()
    {
        // The same seed and fixed frame step in both launches keep chance and timing from making
        // the dumps differ.
        var options = new GameSetupOptions { ContentDir = LevelPaths.Content, DataDir = dataDir, ProbeUrl = LevelRun.Offline, Seed = 3 };
        var library = GameSetup.OpenContent(options, out var errors);
        Assert.Empty(errors);
        using var host = GameSetup.CreateHost(new HeadlessPlatform(1f / 60f), library, options);
        host.Start(0);
        // Copied before Dump, since walking the tree looks into the waiting levels and gets them
        // compiled.
        var compiled = library.CompiledTemplates.ToArray();
        var text = new StringBuilder();
        Dump(host.World.Lifecycle.Roots.Single(r => r.Name == "Levels"), "", text);
        return (compiled, text.ToString());
    }

    static void Dump(SceneObject o, string indent, StringBuilder text)
    {
        var t = o.Transform;
        text.Append(indent).Append(CultureInfo.InvariantCulture, $"{o.Name} {o.ActiveSelf} {o.Tag} {o.Layer} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}\n");
        foreach (var c in o.Components)
        {
            text.Append(indent).Append("  | ").Append(c.GetType().Name).Append(' ').Append(c.Enabled);
            // Sorted by name because reflection promises no field order.
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
                text.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c), 0));
            text.Append('\n');
        }
        foreach (var child in t.Children) Dump(child.SceneObject, indent + "  ", text);
    }

    /// <summary>
    /// References are written as paths, since the instances differ between launches. Lists open two
    /// deep: a list of lists of lists shows only type names at the third level, which also bounds
    /// the recursion.
    /// </summary>
    static string Value(object? v, int depth) => v switch
    {
        null => "null",
        SceneObject s => "obj:" + PathOf(s.Transform),
        Transform tr => "tf:" + PathOf(tr),
        Component c => c.GetType().Name + "@" + PathOf(c.Transform),
        string s => '"' + s + '"',
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b.ToString(),
        IList list when depth < 2 => "[" + string.Join(",", list.Cast<object?>().Select(x => Value(x, depth + 1))) + "]",
        _ => v.GetType().Name,
    };

    static string PathOf(Transform t) => t.Parent is { } p ? PathOf(p) + "/" + t.SceneObject.Name : t.SceneObject.Name;
}
