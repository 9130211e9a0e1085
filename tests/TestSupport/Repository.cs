/*
 * Searches for Game.slnx once, on first use, and builds the other paths from the cached result.
 */
namespace TestSupport;

/// <summary>Where the repository's folders are, found from the test binaries upwards.</summary>
public static class Repository
{
    /// <summary>
    /// Lazy also caches the exception, so after a failed search later reads rethrow it without
    /// searching again.
    /// </summary>
    static readonly Lazy<string> root = new(() =>
    {
        // The nearest match wins; Parent is null at the filesystem root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Game.slnx) is not above the test binaries");
    });

    public static string Root => root.Value;
    public static string Content => Path.Combine(Root, "content");
}
