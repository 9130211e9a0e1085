namespace Engine.Content.Yaml;

/// <summary>A node of a parsed content file, with the place it was written.</summary>
public abstract class YamlNode
{
    protected YamlNode(int line, int column)
    {
        Line = line;
        Column = column;
    }

    public int Line { get; }
    public int Column { get; }

    /// <summary>What a designer would call this kind of value, for error messages.</summary>
    public abstract string Describe();
}

public sealed class YamlScalar : YamlNode
{
    public YamlScalar(string value, bool plain, int line, int column) : base(line, column)
    {
        Value = value;
        Plain = plain;
    }

    public string Value { get; }

    /// <summary>Written without quotes: only then do `~`, `null` and an empty value mean nothing.</summary>
    public bool Plain { get; }

    public bool IsNull => Plain && (Value.Length == 0 || Value == "~" || Value == "null" || Value == "Null" || Value == "NULL");

    public override string Describe() => IsNull ? "nothing" : $"'{Value}'";
}

public sealed class YamlSequence : YamlNode
{
    public YamlSequence(int line, int column) : base(line, column) { }

    public List<YamlNode> Items { get; } = new();

    public override string Describe() => "a list";
}

public sealed class YamlMapping : YamlNode
{
    public YamlMapping(int line, int column) : base(line, column) { }

    public List<KeyValuePair<YamlScalar, YamlNode>> Entries { get; } = new();

    public YamlNode? this[string key]
    {
        get
        {
            foreach (var e in Entries)
                if (e.Key.Value == key) return e.Value;
            return null;
        }
    }

    public YamlScalar? KeyNode(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Key;
        return null;
    }

    public override string Describe() => "a mapping";
}
