using Engine.Hosting;
using Engine.Scenes;

namespace Game.components.events;

/// <summary>Loads a scene by build index in place of the present one.</summary>
public class sceneScript : Component
{
    public void LoadScene(int f) => SceneLoader.LoadScene(f);
}
