using System.Reflection;

namespace Engine.Hosting;

/// <summary>Application-wide services: quit, version, frame-rate target, platform facts.</summary>
public static class Application
{
    /// <summary>-1 lets the platform choose (60 on the desktop).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0";

    /// <summary>The running platform's name ("Desktop", "Headless").</summary>
    public static string Platform => GameHost.Current?.Platform.Name ?? "Headless";

    public static bool IsQuitting => GameHost.Current?.QuitRequested ?? false;

    /// <summary>Asks the host to stop after this frame; quit hooks run before destroy hooks.</summary>
    public static void Quit() => GameHost.Current?.RequestQuit();

    /// <summary>Assets are shared and small here; there is nothing to unload.</summary>
    public static void UnloadUnusedAssets() { }

    /// <summary>Where the settings store, analytics queue and logs live: the folder the executable names, set when the game is set up.</summary>
    public static string DataPath { get; set; } = "";
}

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int Width => GameHost.Current?.Platform.ScreenWidth ?? 540;
    public static int Height => GameHost.Current?.Platform.ScreenHeight ?? 960;
    public static float Dpi { get; set; } = 160f;
}
