/*
 * Runs the content commands, each returning an exit code. Check, Components and NewAsset register
 * the content types before their work, while NewModule goes straight to the writer. Both file
 * writers end in Report.
 */
using Engine.Content;
using Game.Boot;

namespace Game.App;

/// <summary>Content tools for designers: check, components, new-module, new-asset.</summary>
public static class Tools
{
    public static int Check(string dir)
    {
        GameSetup.RegisterContentTypes();
        return ContentCheck.Run(dir, Console.Out);
    }

    public static int Components()
    {
        GameSetup.RegisterContentTypes();
        ComponentsSheet.Write(Console.Out);
        return 0;
    }

    public static int NewModule(string name, string path) =>
        Report(Quorvel.authoring.ModuleAuthoring.WriteModuleFile(name, path, out var written), written);

    public static int NewAsset(string type, string path)
    {
        GameSetup.RegisterContentTypes();
        return Report(Quorvel.authoring.AssetAuthoring.WriteAssetFile(type, path, out var written), written);
    }

    /// <summary>
    /// An error takes precedence and goes to CommandLine.Fail; only without one is the written text
    /// printed and 0 returned.
    /// </summary>
    static int Report(string? error, string? written)
    {
        if (error is not null) return CommandLine.Fail(error);
        Console.WriteLine(written);
        return 0;
    }
}
