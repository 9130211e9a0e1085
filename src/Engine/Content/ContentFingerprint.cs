using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Engine.Content;

/// <summary>
/// One hash of a content folder as a check sees it: every file's path and bytes, and the
/// builds of the assemblies whose types and compilers read them. Any edit, new or removed file
/// or new build gives another hash. Each file is read once, by whichever thread asks first, and
/// its bytes are handed to the parser, so what is parsed is exactly what was hashed.
/// </summary>
public sealed class ContentFingerprint(IContentFiles files)
{
    sealed class Entry
    {
        public ulong? Hash;
        public byte[]? Bytes;
        public bool Failed;
    }

    readonly ConcurrentDictionary<string, Lazy<Entry>> entries = new(StringComparer.Ordinal);

    Entry Get(string path) => entries.GetOrAdd(path, p => new Lazy<Entry>(() => Load(p))).Value;

    Entry Load(string path)
    {
        var e = new Entry();
        try
        {
            if (!files.Exists(path)) return e;
            e.Bytes = files.ReadBytes(path);
            // 64 bits: a launch compares one folder with one record, nothing to collide with
            e.Hash = XxHash64.HashToUInt64(e.Bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            e.Failed = true;
        }
        return e;
    }

    /// <summary>Reads and hashes the files, several at a time.</summary>
    public void Add(IReadOnlyList<string> paths)
    {
        int next = -1;
        void Work()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < paths.Count;) Get(paths[i]);
        }
        // reading is waiting on the disk, and the files are independent
        var helpers = new Task[paths.Count < 16 ? 0 : System.Math.Clamp(Environment.ProcessorCount - 1, 0, 3)];
        for (int h = 0; h < helpers.Length; h++) helpers[h] = Task.Run(Work);
        Work();
        Task.WaitAll(helpers);
    }

    /// <summary>The bytes of a file as hashed (read now if no one has yet), once; null when they were taken already.</summary>
    public byte[]? Take(string path) => Interlocked.Exchange(ref Get(path).Bytes, null);

    /// <summary>A file changed after it was hashed: it is read from the folder again.</summary>
    public void Forget(string path) => entries.TryRemove(path, out _);

    /// <summary>The hash of these files as hex, or null when one could not be read (the check then reports it).</summary>
    public string? Key(IReadOnlyList<string> paths, IEnumerable<Assembly> builds)
    {
        var all = new XxHash64();
        foreach (var asm in builds) all.Append(asm.ManifestModule.ModuleVersionId.ToByteArray());
        Span<byte> number = stackalloc byte[8];
        foreach (var path in paths)
        {
            var e = Get(path);
            if (e.Failed) return null;
            all.Append(Encoding.UTF8.GetBytes(path));
            // a path never holds a control character, so this ends it unambiguously
            number[0] = e.Hash is null ? (byte)1 : (byte)0;
            all.Append(number[..1]);
            BitConverter.TryWriteBytes(number, e.Hash ?? 0);
            all.Append(number);
        }
        return Convert.ToHexString(all.GetCurrentHash());
    }
}
