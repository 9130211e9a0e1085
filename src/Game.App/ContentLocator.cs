namespace Game.App;

/// <summary>Finds the content folder whether the game runs from the repository or from its build output.</summary>
public static class ContentLocator
{
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
            }
        }
        return Path.Combine(Environment.CurrentDirectory, "content");
    }
}
