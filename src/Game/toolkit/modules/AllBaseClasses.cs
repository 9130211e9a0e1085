using Engine.Scenes;
using Quorvel.modules;

/// <summary>A marker that names a module; nothing reads the reference.</summary>
public class AllBaseClasses : Component
{
    public BaseModule? module;
}
