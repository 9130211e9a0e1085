using Engine.Scenes;

/// <summary>A plain marker a scene may carry beside modules; it has no fields and no behaviour.</summary>
public class IModulesData : Component
{
}
