using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Content;

/// <summary>
/// What the last clean check of a content folder found, kept in the data folder: the hash of
/// the files it checked, the scenes that had no errors, which file uses which and the root
/// object of each template a scene may leave uncompiled until it is needed. A file that is
/// missing, unreadable or not in this form is no record: the content is checked in full again.
/// </summary>
public sealed class ContentCheckCache(string folder)
{
    public const string FileName = "content-check.txt";
    /// <summary>The template last compiled on first use: the level a player is on, read ahead at the next launch.</summary>
    public const string OpenedFileName = "content-opened.txt";
    const string Header = "content-check\t1";

    public string Path => System.IO.Path.Combine(folder, FileName);

    /// <summary>Whether a record was ever kept here (it may still be stale or broken).</summary>
    public bool Exists => File.Exists(Path);

    /// <summary>A template's root object as its file makes it, before an including file changes it.</summary>
    public sealed record RootObject(string Name, string Tag, int Layer, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public sealed class Record(string key)
    {
        public string Key { get; } = key;
        public HashSet<string> Scenes { get; } = new(StringComparer.Ordinal);
        /// <summary>Every checked file and the files it uses.</summary>
        public Dictionary<string, string[]> Uses { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, RootObject> Roots { get; } = new(StringComparer.Ordinal);
        /// <summary>Per scene, the templates it may leave uncompiled: read ahead last.</summary>
        public Dictionary<string, string[]> Defers { get; } = new(StringComparer.Ordinal);

        /// <summary>The file and every file it uses, however indirectly; null when the check never saw it.</summary>
        public HashSet<string>? Closure(string file)
        {
            if (!Uses.ContainsKey(file)) return null;
            var seen = new HashSet<string>(StringComparer.Ordinal) { file };
            var todo = new Stack<string>();
            todo.Push(file);
            while (todo.TryPop(out var f))
                if (Uses.TryGetValue(f, out var deps))
                    foreach (var d in deps)
                        if (seen.Add(d)) todo.Push(d);
            return seen;
        }
    }

    public Record? Read()
    {
        string[] lines;
        try
        {
            if (!File.Exists(Path)) return null;
            lines = File.ReadAllLines(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try { return Parse(lines); }
        catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            return null;
        }
    }

    static Record? Parse(string[] lines)
    {
        if (lines.Length < 2 || lines[0] != Header) return null;
        var key = lines[1].Split('\t');
        if (key.Length != 2 || key[0] != "key" || key[1].Length == 0) return null;
        var record = new Record(key[1]);
        bool ended = false;
        for (int i = 2; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            switch (f[0])
            {
                case "scene" when f.Length == 2: record.Scenes.Add(f[1]); break;
                case "uses" when f.Length >= 2: record.Uses[f[1]] = f[2..]; break;
                case "defers" when f.Length >= 2: record.Defers[f[1]] = f[2..]; break;
                case "root" when f.Length == 17:
                    record.Roots[f[1]] = new RootObject(f[2], f[3], int.Parse(f[4], CultureInfo.InvariantCulture), f[5] == "1",
                        new Vector3(Bits(f[6]), Bits(f[7]), Bits(f[8])), new Quaternion(Bits(f[9]), Bits(f[10]), Bits(f[11]), Bits(f[12])),
                        new Vector3(Bits(f[13]), Bits(f[14]), Bits(f[15])));
                    if (f[16] != ";") return null;
                    break;
                case "end" when f.Length == 1 && i == lines.Length - 1: ended = true; break;
                default: return null;
            }
        }
        // a file cut short by a crash while writing is no record
        return ended ? record : null;
    }

    static float Bits(string hex) => BitConverter.Int32BitsToSingle(int.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));

    static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    public string? LastOpened()
    {
        try
        {
            var p = System.IO.Path.Combine(folder, OpenedFileName);
            return File.Exists(p) ? File.ReadAllText(p).Trim() : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void NoteOpened(string template)
    {
        try { File.WriteAllText(System.IO.Path.Combine(folder, OpenedFileName), template + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the record for the next launch; a data folder that cannot be written only costs that launch's speed.</summary>
    public void Write(Record record)
    {
        var text = new System.Text.StringBuilder();
        text.Append(Header).Append('\n');
        text.Append("key\t").Append(record.Key).Append('\n');
        foreach (var s in record.Scenes.Order(StringComparer.Ordinal)) text.Append("scene\t").Append(s).Append('\n');
        void Lists(string kind, Dictionary<string, string[]> lists)
        {
            foreach (var (file, items) in lists.OrderBy(u => u.Key, StringComparer.Ordinal))
            {
                text.Append(kind).Append('\t').Append(file);
                foreach (var item in items) text.Append('\t').Append(item);
                text.Append('\n');
            }
        }
        Lists("uses", record.Uses);
        Lists("defers", record.Defers);
        foreach (var (file, r) in record.Roots.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            // names and paths hold no control characters; a tag might, and then its template is simply compiled at once
            if (r.Tag.Any(char.IsControl)) continue;
            text.Append("root\t").Append(file).Append('\t').Append(r.Name).Append('\t').Append(r.Tag).Append('\t')
                .Append(r.Layer.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(r.Active ? '1' : '0');
            foreach (var v in new[] { r.Position.X, r.Position.Y, r.Position.Z, r.Rotation.X, r.Rotation.Y, r.Rotation.Z, r.Rotation.W, r.Scale.X, r.Scale.Y, r.Scale.Z })
                text.Append('\t').Append(Bits(v));
            text.Append("\t;\n");
        }
        text.Append("end\n");
        // launches sharing a data folder may write at once: each writes its own file and swaps it in whole
        var temp = $"{Path}.{Environment.ProcessId}.{Guid.NewGuid():N}.new";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Log.Warning($"the content check could not be kept in {folder}: {ex.Message}");
        }
    }
}
