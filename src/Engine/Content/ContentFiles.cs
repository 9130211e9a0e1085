namespace Engine.Content;

/// <summary>Where content files come from: the content folder on disk, or memory in tests and tools.</summary>
public interface IContentFiles
{
    /// <summary>Shown in messages: the folder the paths are relative to.</summary>
    string Root { get; }

    bool Exists(string path);

    string Read(string path);

    /// <summary>The file as stored; <see cref="ContentText.Decode"/> turns it into what <see cref="Read"/> gives.</summary>
    byte[] ReadBytes(string path) => System.Text.Encoding.UTF8.GetBytes(Read(path));

    /// <summary>Paths of every .yaml file under a folder (recursively), relative to the root with '/' separators.</summary>
    IEnumerable<string> List(string folder);
}

/// <summary>
/// The content folder on disk. Symbolic links are followed only while they stay inside it, so a
/// link cannot pull in files from elsewhere on the machine (or loop).
/// </summary>
public sealed class DiskContentFiles : IContentFiles
{
    readonly string realRoot;

    public DiskContentFiles(string root)
    {
        Root = Path.GetFullPath(root);
        realRoot = RealPath(Root);
    }

    public string Root { get; }

    string Full(string path) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string path) => File.Exists(Full(path)) && Inside(RealPathBelowRoot(path));

    public string Read(string path) => File.ReadAllText(FullInside(path));

    public byte[] ReadBytes(string path) => File.ReadAllBytes(FullInside(path));

    // a file reached through a link that leaves the folder is not there for the game
    string FullInside(string path)
    {
        var full = Full(path);
        if (!Inside(RealPathBelowRoot(path))) throw new FileNotFoundException($"{path} leads out of the content folder", path);
        return full;
    }

    /// <summary>A content path with its links resolved, from the root's real path: the steps above the root were resolved once.</summary>
    string RealPathBelowRoot(string path)
    {
        var current = realRoot;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null) continue;
            // a link on the way: resolve it all the long way, wherever it leads
            return RealPath(Full(path));
        }
        return current;
    }

    public IEnumerable<string> List(string folder)
    {
        var dir = Full(folder);
        var found = new List<string>();
        if (Directory.Exists(dir) && RealPath(dir) is var real && Inside(real)) Walk(dir, real, found, new HashSet<string>(StringComparer.Ordinal));
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    sealed record Entry(string Name, bool Folder, bool Link);

    static readonly EnumerationOptions everyEntry = new() { AttributesToSkip = 0, IgnoreInaccessible = false, RecurseSubdirectories = false };

    // an entry that is no link lies where its folder really is: only links are resolved the long way
    void Walk(string dir, string realDir, List<string> found, HashSet<string> seen)
    {
        if (!seen.Add(realDir)) return;
        var entries = new System.IO.Enumeration.FileSystemEnumerable<Entry>(dir,
            (ref System.IO.Enumeration.FileSystemEntry e) => new Entry(e.FileName.ToString(), e.IsDirectory, (e.Attributes & FileAttributes.ReparsePoint) != 0), everyEntry).ToList();
        foreach (var (name, isFolder, link) in entries)
        {
            if (isFolder || !name.EndsWith(".yaml", StringComparison.Ordinal)) continue;
            var f = Path.Combine(dir, name);
            if (Inside(link ? RealPath(f) : Path.Combine(realDir, name))) found.Add(Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'));
        }
        foreach (var (name, isFolder, link) in entries)
        {
            if (!isFolder) continue;
            var d = Path.Combine(dir, name);
            var real = link ? RealPath(d) : Path.Combine(realDir, name);
            if (Inside(real)) Walk(d, real, found, seen);
        }
    }

    bool Inside(string real) =>
        real == realRoot || real.StartsWith(realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link along it resolved.</summary>
    static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var rootPart = Path.GetPathRoot(full)!;
        var current = rootPart;
        foreach (var part in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null) return current;
            current = Path.GetFullPath(target.FullName);
        }
        return current;
    }
}

/// <summary>Content files in memory; safe to read from the threads that parse ahead while a test changes them.</summary>
public sealed class MemoryContentFiles : IContentFiles
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public string Root => "(memory)";

    public MemoryContentFiles Set(string path, string text)
    {
        lock (files) files[path] = text;
        return this;
    }

    public void Remove(string path)
    {
        lock (files) files.Remove(path);
    }

    public bool Exists(string path)
    {
        lock (files) return files.ContainsKey(path);
    }

    public string Read(string path)
    {
        lock (files) return files.TryGetValue(path, out var t) ? t : throw new FileNotFoundException(path);
    }

    public IEnumerable<string> List(string folder)
    {
        lock (files)
            return files.Keys.Where(k => k.StartsWith(folder + "/", StringComparison.Ordinal) && k.EndsWith(".yaml", StringComparison.Ordinal))
                .OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    public IReadOnlyDictionary<string, string> All
    {
        get { lock (files) return new Dictionary<string, string>(files, StringComparer.Ordinal); }
    }
}

/// <summary>The text of a content file's bytes, read as a text file is: UTF-8 unless a byte order mark says otherwise.</summary>
public static class ContentText
{
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>Content paths as designers write them ("props/coin"), kept inside the content folder.</summary>
public static class ContentPaths
{
    public const string Scenes = "scenes";
    public const string Templates = "templates";
    public const string Assets = "assets";
    public const string BuildList = "build.yaml";

    /// <summary>"props/coin" in the templates folder is "templates/props/coin.yaml".</summary>
    public static string? InFolder(string folder, string reference, out string? problem)
    {
        problem = null;
        var r = reference.Trim();
        if (r.StartsWith(folder + "/", StringComparison.Ordinal)) r = r[(folder.Length + 1)..];
        if (r.EndsWith(".yaml", StringComparison.Ordinal)) r = r[..^5];
        if (!IsSafe(r))
        {
            problem = $"'{reference}' is not a content path: use names and '/' inside the {folder} folder";
            return null;
        }
        return folder + "/" + r + ".yaml";
    }

    /// <summary>A path relative to the content folder as build.yaml lists it.</summary>
    public static string? File(string reference, out string? problem)
    {
        problem = null;
        var r = reference.Trim();
        if (!IsSafe(r) || !r.EndsWith(".yaml", StringComparison.Ordinal))
        {
            problem = $"'{reference}' is not a content file: give a .yaml path inside the content folder, e.g. scenes/main.yaml";
            return null;
        }
        return r;
    }

    static bool IsSafe(string r)
    {
        if (r.Length == 0 || r.Length > 260 || r.Contains('\\') || r.Contains(':') || r.StartsWith('/')) return false;
        foreach (var part in r.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            foreach (var ch in part)
                if (char.IsControl(ch) || ch is '*' or '?' or '"' or '<' or '>' or '|') return false;
        }
        return true;
    }

    /// <summary>What content calls a file: "props/coin" for templates/props/coin.yaml.</summary>
    public static string NameOf(string path)
    {
        var p = path.EndsWith(".yaml", StringComparison.Ordinal) ? path[..^5] : path;
        foreach (var folder in new[] { Templates, Assets })
            if (p.StartsWith(folder + "/", StringComparison.Ordinal)) return p[(folder.Length + 1)..];
        return p;
    }

    public static string Stem(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(".yaml", StringComparison.Ordinal) ? name[..^5] : name;
    }
}
