using Engine.Scenes;

namespace Game.shell;

/// <summary>A record of level objects; no fields yet.</summary>
public sealed class LevelPrefabs : Asset { }
