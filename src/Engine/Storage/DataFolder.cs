namespace Engine.Storage;

/// <summary>Where the game keeps its settings store and analytics queue unless the command line says otherwise.</summary>
public static class DataFolder
{
    /// <summary>The per-user data folder of the named application, e.g. ~/.local/share/NAME on Linux.</summary>
    public static string Default(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName)) throw new ArgumentException("An application name is needed for the data folder.", nameof(appName));
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // No home folder (service accounts, bare containers): keep the data beside the program rather than in the working directory.
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(root, appName);
    }
}
