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

    public static int NewModule(string name, string path) => CommandLine.Fail("module authoring is not built yet");
    public static int NewAsset(string type, string path) => CommandLine.Fail("asset authoring is not built yet");
}
