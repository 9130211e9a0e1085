using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// A sliding-block grid: numbers its points (row-major, rows and columns from 1), gives every
/// listed block a <see cref="Blocks"/> that snaps it to its nearest point, keeps the touched
/// block and turns swipes into moves of it.
/// </summary>
public class blocksMachine : Component
{
    /// <summary>Farther than this from every point, a block gets none.</summary>
    public const float NearestLimit = 1000f;

    public SceneObject? CurrentlyTouched;
    /// <summary>Row 1 columns 1..columns, then row 2, and so on.</summary>
    public Transform?[] blockPoint = Array.Empty<Transform?>();
    public Transform?[] blocks = Array.Empty<Transform?>();
    public int rows;
    public int columns;

    // the blocks' components in the order of `blocks`, so the neighbour scans read no components
    Blocks?[] members = Array.Empty<Blocks?>();

    internal ReadOnlySpan<Blocks?> Members => members;

    protected override void OnStart()
    {
        if (!AssignToPoints()) return;
        members = new Blocks?[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            if (blocks[i].Alive() is not { } block)
            {
                ReportMissing(nameof(OnStart), $"blocks[{i}]");
                continue;
            }
            // a block the level already gave its settings keeps them
            var b = block.SceneObject.GetComponent<Blocks>() ?? block.SceneObject.AddComponent<Blocks>();
            members[i] = b;
            b.SetPos(this);
        }
    }

    /// <summary>Adds a numbered <see cref="blockPointsScript"/> to every point; false when the grid cannot start.</summary>
    public bool AssignToPoints()
    {
        int cells = rows * columns;
        if (rows <= 0 || columns <= 0 || blockPoint.Length == 0)
        {
            Log.Error($"the grid has no points: {blockPoint.Length} points listed, {rows} rows × {columns} columns", this);
            return false;
        }
        if (blockPoint.Length > cells)
            Log.Warning($"blockPoint lists {blockPoint.Length} points, {rows} rows × {columns} columns use {cells}: the rest get no cell", this);
        for (int r = 1; r <= rows; r++)
            for (int c = 1; c <= columns; c++)
            {
                int index = (r - 1) * columns + (c - 1);
                if (index >= blockPoint.Length)
                {
                    Log.Error($"blockPoint has {blockPoint.Length} points, {rows} rows × {columns} columns need {cells}: no point for cell ({r}, {c})", this);
                    return false;
                }
                if (blockPoint[index].Alive() is not { } point)
                {
                    ReportMissing(nameof(AssignToPoints), $"blockPoint[{index}] (cell ({r}, {c}))");
                    return false;
                }
                var script = point.SceneObject.GetComponent<blockPointsScript>() ?? point.SceneObject.AddComponent<blockPointsScript>();
                script.SetRC(r, c);
            }
        return true;
    }

    /// <summary>The point nearest to <paramref name="p"/> within <see cref="NearestLimit"/>; the earlier one on a tie.</summary>
    public Transform? GetNearestPoint(Vector3 p)
    {
        float best = NearestLimit;
        Transform? nearest = null;
        foreach (var point in blockPoint)
        {
            if (point.Alive() is null) continue;
            float d = Vector3.Distance(point!.Position, p);
            if (d < best)
            {
                best = d;
                nearest = point;
            }
        }
        return nearest;
    }

    public Transform? GetBlockPoint(int r, int c)
    {
        int index = (r - 1) * columns + (c - 1);
        Log.Info("index is " + index, this);
        if (index < 0)
        {
            Log.Error($"GetBlockPoint({r}, {c}): index {index} is out of range", this);
            return null;
        }
        return index < blockPoint.Length ? blockPoint[index].Alive() : null;
    }

    public int MatrixToInt(int r, int c) => r * columns + c;

    /// <summary>The last listed block whose point is cell (r, c), or none.</summary>
    public SceneObject? GetBlock(int r, int c) => GetBlocks(r, c)?.SceneObject;

    internal Blocks? GetBlocks(int r, int c)
    {
        Blocks? found = null;
        foreach (var b in members)
        {
            if (b.Alive()?.Point is { } point && point.row == r && point.col == c) found = b;
        }
        return found;
    }

    public void CheckLeft()
    {
        if (Touched() is { } b) b.MoveLeft(5);
    }

    public void CheckRight()
    {
        if (Touched() is { } b) b.MoveRight(5);
    }

    public void CheckUp()
    {
        if (Touched() is { } b) b.MoveUp(5);
    }

    public void CheckDown()
    {
        if (Touched() is { } b) b.MoveDown(5);
    }

    public void DisableLoop(bool b)
    {
        if (CurrentlyTouched.Alive()?.GetComponent<Blocks>() is { } block) block.loop = b;
    }

    public void DisableBlock(SceneObject? g)
    {
        if (g is not null && g == CurrentlyTouched.Alive() && g.GetComponent<Blocks>() is { } b) b.Enabled = false;
    }

    public void EnableBlock(SceneObject? g)
    {
        if (g is not null && g == CurrentlyTouched.Alive() && g.GetComponent<Blocks>() is { } b) b.Enabled = true;
    }

    Blocks? Touched()
    {
        if (CurrentlyTouched.Alive()?.GetComponent<Blocks>() is { } b) return b;
        Log.Info("currently not touching", this);
        return null;
    }
}
