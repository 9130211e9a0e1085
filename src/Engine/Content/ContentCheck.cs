namespace Engine.Content;

/// <summary>The `check [DIR]` command: validates a content folder as the game would load it.</summary>
public static class ContentCheck
{
    public const int Ok = 0;
    public const int Failed = 2;

    /// <summary>Prints "ok" and returns 0, or prints every error (file:line:column: message) and returns 2.</summary>
    public static int Run(string dir, TextWriter output)
    {
        if (!Directory.Exists(dir))
        {
            output.WriteLine($"{dir}: no such content folder");
            return Failed;
        }
        return Run(new ContentLibrary(dir), output);
    }

    public static int Run(ContentLibrary library, TextWriter output)
    {
        var errors = library.CheckAll();
        if (errors.Count == 0)
        {
            output.WriteLine("ok");
            return Ok;
        }
        foreach (var e in errors) output.WriteLine(e);
        output.WriteLine($"{errors.Count} error(s)");
        return Failed;
    }
}
