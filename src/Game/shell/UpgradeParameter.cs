using Engine.Scenes;

namespace Game.shell;

/// <summary>The upgrade table: one row per upgrade level.</summary>
public sealed class UpgradeParameter : Asset
{
    public List<Parameters> AllLevelUpgradeSystem = new();

    public sealed class Parameters
    {
        public string name = "";
        public int level;
        public int upgradeRequiredCoins;
        public int perKillCoins;
    }
}
