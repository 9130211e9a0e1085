using Game.components.events;

namespace Game.shell;

/// <summary>An upgrade counter: its fields are data for the scene; it has no behaviour of its own.</summary>
public class UpgradeManager : countObj
{
    public float price;
    public float addBy;
    public int lvl;

    public sealed class Upgrade { }
}
