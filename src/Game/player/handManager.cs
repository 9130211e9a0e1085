using System.Numerics;
using Engine.Scenes;
using EngineInput = Engine.Input.Input;

namespace Game.player;

/// <summary>A hand pointer under the finger while the screen is touched.</summary>
public class handManager : Component
{
    public SceneObject handObj = null!;

    /// <summary>Shows the hand at the pointer; the scene binds it to a press or drag.</summary>
    public void moveHand()
    {
        handObj.SetActive(true);
        var m = EngineInput.MousePosition;
        handObj.Transform.Position = new Vector3(m.X, m.Y, 0f);
    }

    protected override void OnUpdate()
    {
        if (!EngineInput.GetMouseButton(0) && EngineInput.TouchCount == 0) handObj.SetActive(false);
    }
}
