using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Engine.Content;

/// <summary>
/// One hash of a content folder as a check sees it: every file's path and bytes, and the
/// builds of the assemblies whose types and compilers read them. Any edit, new or removed file
/// or new build gives another hash. The bytes read are handed on, so the parser reads nothing twice.
/// </summary>
public sealed class ContentFingerprint
{
    // each file's hash as it was read; null for a file that is not there
    readonly ConcurrentDictionary<string, ulong?> hashes = new(StringComparer.Ordinal);
    int failed;

    /// <summary>Reads and hashes the files not hashed yet, several at a time; their bytes go to <paramref name="read"/>.</summary>
    public void Add(IContentFiles files, IReadOnlyList<string> paths, ConcurrentDictionary<string, byte[]> read)
    {
        int next = -1;
        void Work()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < paths.Count;)
            {
                var path = paths[i];
                if (hashes.ContainsKey(path)) continue;
                try
                {
                    if (!files.Exists(path)) { hashes[path] = null; continue; }
                    var bytes = files.ReadBytes(path);
                    hashes[path] = XxHash64.HashToUInt64(bytes);
                    read[path] = bytes;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }
        // reading is waiting on the disk, and the files are independent
        var helpers = new Task[paths.Count < 16 ? 0 : System.Math.Clamp(Environment.ProcessorCount - 1, 0, 3)];
        for (int h = 0; h < helpers.Length; h++) helpers[h] = Task.Run(Work);
        Work();
        Task.WaitAll(helpers);
    }

    /// <summary>The hash of these files (all added before) as hex, or null when one could not be read: the check then reports it.</summary>
    public string? Key(IReadOnlyList<string> paths, IEnumerable<Assembly> builds)
    {
        if (failed > 0) return null;
        var all = new XxHash64();
        foreach (var asm in builds) all.Append(asm.ManifestModule.ModuleVersionId.ToByteArray());
        Span<byte> number = stackalloc byte[8];
        foreach (var path in paths)
        {
            if (!hashes.TryGetValue(path, out var hash)) return null;
            all.Append(Encoding.UTF8.GetBytes(path));
            // a path never holds a control character, so this ends it unambiguously
            number[0] = hash is null ? (byte)1 : (byte)0;
            all.Append(number[..1]);
            BitConverter.TryWriteBytes(number, hash ?? 0);
            all.Append(number);
        }
        return Convert.ToHexString(all.GetCurrentHash());
    }
}
