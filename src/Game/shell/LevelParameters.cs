using Engine.Scenes;

namespace Game.shell;

/// <summary>Per-level parameters; no fields yet.</summary>
public sealed class LevelParameters : Asset { }
