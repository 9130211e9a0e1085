namespace Engine.Content;

/// <summary>One problem in a content file, where it was written and what is wrong, in plain words.</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    /// <summary>
    /// The file whose own errors this one only follows from (an include of a broken template, a
    /// reference into it): reported only if that file shows no errors of its own.
    /// </summary>
    public string? Cause { get; init; }

    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}

/// <summary>Collects every error of a check so a designer sees them all at once.</summary>
public sealed class ContentErrors
{
    readonly List<ContentError> list = new();
    readonly HashSet<ContentError> seen = new();

    public IReadOnlyList<ContentError> List => list;
    public int Count => list.Count;
    public bool Any => list.Count > 0;

    public void Add(string file, int line, int column, string message) =>
        Add(new ContentError(file, System.Math.Max(1, line), System.Math.Max(1, column), message));

    public void Add(ContentError error)
    {
        if (seen.Add(error)) list.Add(error);
    }

    public void AddRange(IEnumerable<ContentError> errors)
    {
        foreach (var e in errors) Add(e);
    }

    /// <summary>By file and place; errors that follow from a file that shows its own are left out.</summary>
    public IReadOnlyList<ContentError> Sorted()
    {
        var failed = new HashSet<string>(list.Select(e => e.File), StringComparer.Ordinal);
        return list.Where(e => e.Cause is null || !failed.Contains(e.Cause))
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column).ToList();
    }
}

/// <summary>Thrown when content with errors is asked to load; the errors say why.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string what, IReadOnlyList<ContentError> errors)
        : base($"{what} has {errors.Count} content error(s):\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
