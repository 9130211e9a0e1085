using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Contact dispatcher by tag. Other components read the object it last hit.</summary>
public class tagHitMachine : Component
{
    /// <summary>The object that last entered the trigger (or the child picked by addChild).</summary>
    [RuntimeOnly] public SceneObject? theObjectHit;
}
