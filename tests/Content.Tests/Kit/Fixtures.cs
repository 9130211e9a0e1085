using Engine.Content;
using Engine.Hosting;

namespace Content.Tests.Kit;

static class Fixtures
{
    public static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>Every file of a fixture folder, in memory, so a test can change them freely.</summary>
    public static MemoryContentFiles InMemory(string name)
    {
        var root = Folder(name);
        var files = new MemoryContentFiles();
        foreach (var f in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories))
            files.Set(Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText(f));
        return files;
    }

    public static GameHost Host(ContentLibrary library, int scene = 0)
    {
        Registry.Ensure();
        var host = new GameHost(new HeadlessPlatform(), new ContentScenes(library));
        host.Start(scene);
        return host;
    }
}

/// <summary>Counts reads, to show each file is parsed once per run.</summary>
sealed class CountingFiles(IContentFiles inner) : IContentFiles
{
    public Dictionary<string, int> Reads { get; } = new();

    /// <summary>The counts so far, while files may still be read ahead.</summary>
    public Dictionary<string, int> ReadsNow()
    {
        lock (Reads) return new Dictionary<string, int>(Reads);
    }
    public string Root => inner.Root;
    public bool Exists(string path) => inner.Exists(path);
    public IEnumerable<string> List(string folder) => inner.List(folder);

    public string Read(string path)
    {
        // files may be read ahead on worker threads
        lock (Reads) Reads[path] = Reads.GetValueOrDefault(path) + 1;
        return inner.Read(path);
    }
}
