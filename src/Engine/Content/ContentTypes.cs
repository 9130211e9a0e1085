using System.Reflection;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The only types content can name: components and assets of the registered assemblies (the
/// engine's always). Matched by exact class name; a namespace prefix tells same-named ones apart.
/// </summary>
public static class ContentTypes
{
    static readonly object gate = new();
    static readonly List<Assembly> assemblies = new() { typeof(Component).Assembly };
    static Snapshot? snapshot;

    sealed class Snapshot
    {
        public readonly Type[] Components;
        public readonly Type[] Assets;
        public readonly Dictionary<string, List<Type>> ComponentsByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Type>> AssetsByName = new(StringComparer.Ordinal);

        public Snapshot(IEnumerable<Assembly> from)
        {
            var comps = new List<Type>();
            var assets = new List<Type>();
            foreach (var asm in from)
            {
                foreach (var t in SafeTypes(asm))
                {
                    if (!t.IsVisible || t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
                    if (typeof(Component).IsAssignableFrom(t)) comps.Add(t);
                    else if (typeof(Asset).IsAssignableFrom(t)) assets.Add(t);
                }
            }
            Components = comps.OrderBy(FullName, StringComparer.Ordinal).ToArray();
            Assets = assets.OrderBy(FullName, StringComparer.Ordinal).ToArray();
            foreach (var t in Components) Index(ComponentsByName, t);
            foreach (var t in Assets) Index(AssetsByName, t);
        }

        static void Index(Dictionary<string, List<Type>> into, Type t)
        {
            var key = ShortName(t);
            if (!into.TryGetValue(key, out var list)) into[key] = list = new List<Type>();
            list.Add(t);
        }
    }

    static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
    }

    /// <summary>Makes the component and asset types of an assembly (the game's) usable in content.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            snapshot = null;
        }
    }

    public static IReadOnlyList<Assembly> Assemblies
    {
        get { lock (gate) return assemblies.ToArray(); }
    }

    static Snapshot Current
    {
        get
        {
            lock (gate) return snapshot ??= new Snapshot(assemblies);
        }
    }

    /// <summary>
    /// Scans the registered assemblies on a worker thread, so the first compile finds the scan
    /// done (asking before it is finished waits for it), and has the YAML reader read a few lines
    /// on another, so the first content file does not wait for the reader's code to load.
    /// </summary>
    public static void PrepareAhead()
    {
        System.Threading.Tasks.Task.Run(static () => _ = Current);
        System.Threading.Tasks.Task.Run(Yaml.YamlReader.WarmUp);
    }

    public static IReadOnlyList<Type> ComponentTypes => Current.Components;
    public static IReadOnlyList<Type> AssetTypes => Current.Assets;

    public static bool IsRegistered(Type t)
    {
        lock (gate) return assemblies.Contains(t.Assembly);
    }

    /// <summary>Class name as written in content: nested types as "Outer.Inner".</summary>
    public static string ShortName(Type t) => t.IsNested ? ShortName(t.DeclaringType!) + "." + Strip(t.Name) : Strip(t.Name);

    public static string FullName(Type t) => t.Namespace is { Length: > 0 } ns ? ns + "." + ShortName(t) : ShortName(t);

    static string Strip(string name) => name.IndexOf('`') is var i and >= 0 ? name[..i] : name;

    public static LookupResult FindComponent(string name) => Find(name, Current.ComponentsByName, Current.Components);
    public static LookupResult FindAsset(string name) => Find(name, Current.AssetsByName, Current.Assets);

    /// <summary>Names designers may write, for "did you mean" hints.</summary>
    public static IEnumerable<string> ComponentNames => Current.ComponentsByName.Keys;
    public static IEnumerable<string> AssetNames => Current.AssetsByName.Keys;

    static LookupResult Find(string name, Dictionary<string, List<Type>> byName, Type[] all)
    {
        if (string.IsNullOrWhiteSpace(name)) return new LookupResult(null, Array.Empty<Type>());
        List<Type> matches;
        if (byName.TryGetValue(name, out var exact)) matches = exact;
        else
        {
            // a qualified name: the full name, or its tail at a namespace boundary
            matches = new List<Type>();
            foreach (var t in all)
            {
                var full = FullName(t);
                if (full == name || (full.EndsWith(name, StringComparison.Ordinal) && full[full.Length - name.Length - 1] == '.'))
                    matches.Add(t);
            }
        }
        return matches.Count == 1 ? new LookupResult(matches[0], matches) : new LookupResult(null, matches);
    }

    public readonly record struct LookupResult(Type? Type, IReadOnlyList<Type> Candidates)
    {
        public bool Ambiguous => Type is null && Candidates.Count > 1;
    }
}
