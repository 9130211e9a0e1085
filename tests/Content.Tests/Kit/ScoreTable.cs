using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>An asset with values, a list and template references.</summary>
public sealed class ScoreTable : Asset
{
    public int best;
    public List<int> levels = new();
    public SceneObject[] templates = Array.Empty<SceneObject>();
    public ScoreTable? next;
    [RuntimeOnly] public int loadedCalls;

    public void Bump() => best++;

    public override void OnLoaded() => loadedCalls++;
}
