namespace Game.components.events;

/// <summary>The tags a contact filter can pick; each value's name is the tag text.</summary>
public enum AllTags
{
    None = 0,
    Player = 1,
    Childs = 2,
    CollidingObstacle = 3,
    RampEntrance = 4,
    Ramp = 5,
    Gap = 6,
    Boss = 7,
    BossWeapon = 8,
}
