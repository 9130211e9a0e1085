using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>Sits on the root of a level template: registers the instance with the scene's level manager and carries its number.</summary>
public class level : Component
{
    const string ManagerName = "levelManager";

    /// <summary>A note for designers; the lookup always uses the name "levelManager".</summary>
    public string LookingFor = ManagerName;
    public SceneObject? levelManager;
    /// <summary>The level's number, reported to analytics.</summary>
    public int levelnum;

    protected override void OnStart()
    {
        var found = SceneObject.Find(ManagerName);
        if (found?.GetComponent<levelManager>() is not { } manager) return;
        levelManager = found;
        manager.loadedLevel = SceneObject;
    }
}
