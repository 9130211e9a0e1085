using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// The connection check of a block grid: floods from <see cref="firstBlock"/> through adjacent
/// blocks of <see cref="color"/> and fires <see cref="pathConnected"/> when the flood reaches
/// <see cref="lastBlock"/>.
/// </summary>
public class shortestPath : Component
{
    public SceneObject? firstBlock;
    public SceneObject? lastBlock;
    public string color = "";
    /// <summary>The connected set of the last check, in flood order.</summary>
    public List<SceneObject> blocks = new();
    public blocksMachine? blocksMachine;
    int row;
    int col;
    public EventList pathConnected = new();

    protected override void OnStart()
    {
        if (Require(firstBlock, nameof(OnStart)) is not { } first || Require(lastBlock, nameof(OnStart)) is not { } last) return;
        Require(blocksMachine, nameof(OnStart));
        if (first.Tag != color || last.Tag != color)
            Log.Error($"the path runs through '{color}' blocks but joins '{first.Path}' ({first.Tag}) to '{last.Path}' ({last.Tag}): it can never connect one colour", this);
    }

    /// <summary>Recomputes the connected set, then <see cref="CheckPath"/>.</summary>
    public void AddToList()
    {
        blocks.Clear();
        if (firstBlock.Alive() is not { } first || blocksMachine.Alive() is not { } grid) return;
        blocks.Add(first);
        for (int i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].GetComponent<Blocks>()?.Point is not { } at) continue;
            row = at.row;
            col = at.col;
            Reach(grid, row, col - 1);
            Reach(grid, row, col + 1);
            Reach(grid, row - 1, col);
            Reach(grid, row + 1, col);
        }
        CheckPath();
    }

    public void CheckPath()
    {
        if (lastBlock.Alive() is { } last && blocks.Contains(last)) pathConnected.Invoke();
    }

    void Reach(blocksMachine grid, int r, int c)
    {
        if (grid.GetBlocks(r, c) is { } b && b.blockColor == color && !blocks.Contains(b.SceneObject)) blocks.Add(b.SceneObject);
    }
}
