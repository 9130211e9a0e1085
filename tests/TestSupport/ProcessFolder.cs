namespace TestSupport;

/// <summary>
/// A scratch folder of this test process, removed when it exits: what one run keeps there (the
/// content check record, for one) can neither leak into another run nor make a later run of the
/// same tests take another path.
/// </summary>
public static class ProcessFolder
{
    static readonly Lazy<string> path = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("game-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return dir;
    });

    public static string Path => path.Value;
}
