using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>Builds the objects of the scene with a given build index.</summary>
public interface ISceneSource
{
    int Count { get; }
    string NameOf(int index);
    /// <summary>Creates the scene's objects; the caller holds a build scope so hooks wait.</summary>
    void Build(int index, World world);
}

/// <summary>Scenes written in code: for tests and small tools.</summary>
public sealed class CodeScenes : ISceneSource
{
    readonly List<(string name, Action<World> build)> scenes = new();

    public CodeScenes Add(string name, Action<World> build)
    {
        scenes.Add((name, build));
        return this;
    }

    public int Count => scenes.Count;
    public string NameOf(int index) => scenes[index].name;
    public void Build(int index, World world) => scenes[index].build(world);
}

/// <summary>Loads scenes by build index; a load requested in a frame happens after its late hooks.</summary>
public sealed class SceneManager
{
    readonly GameHost host;
    int? pending;

    internal SceneManager(GameHost host) => this.host = host;

    public ISceneSource? Source { get; set; }
    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => Source is not null && ActiveIndex >= 0 ? Source.NameOf(ActiveIndex) : "";
    public bool LoadPending => pending.HasValue;

    /// <summary>Raised after a scene's objects are built and their creation hooks ran.</summary>
    public event Action<int>? Loaded;

    public void Load(int index)
    {
        if (Source is null || index < 0 || index >= Source.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings");
            return;
        }
        pending = index;
    }

    internal void ProcessPending()
    {
        if (pending is not int index) return;
        pending = null;
        LoadNow(index);
    }

    internal void LoadNow(int index)
    {
        if (Source is null || index < 0 || index >= Source.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings");
            return;
        }
        var world = host.World;
        world.Lifecycle.DestroyScene();
        world.Routines.DropDead();
        Subscribers.Notify(SceneUnloading, null, "scene unloading");
        ActiveIndex = index;
        Trace.Emit("scene-load", ("index", index), ("name", Source.NameOf(index)));
        try
        {
            using (world.Lifecycle.BeginBuild())
                Source.Build(index, world);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, $"building scene {index}");
        }
        Subscribers.Notify(Loaded, index, null, "scene loaded");
    }

    /// <summary>Raised after the old scene's objects are gone and before the new one is built.</summary>
    public event Action? SceneUnloading;
}

/// <summary>Static access for game code.</summary>
public static class SceneLoader
{
    public static void LoadScene(int buildIndex) => GameHost.Require.Scenes.Load(buildIndex);
    public static int ActiveSceneIndex => GameHost.Require.Scenes.ActiveIndex;
}
