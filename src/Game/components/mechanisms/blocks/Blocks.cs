using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>
/// One block of a <see cref="blocksMachine"/> grid: sits on a point, slides to a free
/// neighbouring point (on and on while <see cref="loop"/> is set) and counts its
/// same-coloured neighbours. Its colour is its tag.
/// </summary>
public class Blocks : Component
{
    public const float MoveTime = 0.3f;
    public const float SettleTime = 0.3f;

    public blocksMachine? blocksMachine;
    public SceneObject? AssignedTo;
    public string blockColor = "";
    public int NeighborWith;
    /// <summary>Carried with the block for the level; the grid never fires it.</summary>
    public EventList noNeighbor = new();
    public int row;
    public int col;
    public bool loop = true;

    // the point of AssignedTo, and the slide under way (one at a time)
    blockPointsScript? point;
    blockPointsScript? slideTarget;
    int slideRow, slideCol;
    bool slideLogged;

    internal blockPointsScript? Point => AssignedTo.Alive() is not null ? point : null;

    /// <summary>True while the block slides toward a point.</summary>
    public bool IsSliding => slideTarget is not null;

    protected override void OnCreate() => blockColor = SceneObject.Tag;

    protected override void OnLateUpdate()
    {
        CopyCell();
        CheckNeighbours();
    }

    protected override void OnDestroy() => ReleaseSlide();

    protected override void OnPointerDown()
    {
        if (blocksMachine.Alive() is { } grid) grid.CurrentlyTouched = SceneObject;
    }

    public void CheckNeighbours()
    {
        NeighborWith = 0;
        if (blocksMachine.Alive() is not { } grid || Point is null) return;
        CopyCell();
        NeighborWith = Same(grid, row, col - 1) + Same(grid, row, col + 1) + Same(grid, row - 1, col) + Same(grid, row + 1, col);
    }

    int Same(blocksMachine grid, int r, int c) =>
        grid.GetBlocks(r, c) is { } other && other.blockColor == blockColor ? 1 : 0;

    /// <summary>Joins grid <paramref name="b"/> on the nearest point and glides onto it.</summary>
    public void SetPos(blocksMachine? b)
    {
        blocksMachine = b;
        if (Require(b, nameof(SetPos)) is null) return;
        var nearest = b!.GetNearestPoint(Transform.Position);
        if (nearest is null)
        {
            Log.Error($"no grid point within {blocksMachine.NearestLimit} units: the block takes no part in the puzzle", this);
            return;
        }
        AssignedTo = nearest.SceneObject;
        point = nearest.SceneObject.GetComponent<blockPointsScript>();
        if (point is null)
        {
            Log.Error($"the nearest point '{nearest.SceneObject.Path}' has no cell: the block takes no part in the puzzle", this);
            AssignedTo = null;
            return;
        }
        point.SetOccupied(true);
        Transform.MoveTo(nearest.Position, MoveTime).SetEase(Ease.InCirc);
        CopyCell();
        CheckNeighbours();
    }

    public void MoveLeft(int f) => Move(0, -1, false);
    public void MoveRight(int f) => Move(0, 1, false);
    public void MoveUp(int f) => Move(-1, 0, false);
    public void MoveDown(int f) => Move(1, 0, true);

    /// <summary>Settles after a move request: recounts neighbours and lets the grid's path check run.</summary>
    public IEnumerator LateStart()
    {
        yield return Engine.Timing.Wait.Seconds(SettleTime);
        // the slide takes as long as the wait, and the frame runs waits before tweens: a check
        // made before the block lands would miss the move that joins a path
        while (IsSliding) yield return Engine.Timing.Wait.Frame;
        CheckNeighbours();
        if (blocksMachine.Alive()?.SceneObject.GetComponent<shortestPath>() is { } path) path.AddToList();
    }

    void Move(int dr, int dc, bool logged)
    {
        // a block already sliding finishes that slide first
        if (Enabled && !IsSliding && blocksMachine.Alive() is { } grid && Point is { } here)
        {
            int r = here.row + dr, c = here.col + dc;
            bool allowed = dc < 0 ? here.col > 1 : dc > 0 ? here.col < grid.columns : dr < 0 ? here.row > 1 : here.row < grid.rows;
            if (allowed) TrySlide(grid, r, c, dr, dc, logged);
        }
        StartRoutine(LateStart());
    }

    void TrySlide(blocksMachine grid, int r, int c, int dr, int dc, bool logged)
    {
        if (logged) Log.Info($"asking for  :{r} {c}", this);
        var target = grid.GetBlockPoint(r, c);
        if (logged) Log.Info("Got  : " + (target is null ? "" : target.SceneObject.Path), this);
        if (target?.SceneObject.GetComponent<blockPointsScript>() is not { } to) return;
        // a point counts as taken while another block slides into it, so two never share a cell
        if (to.occupied || to.incoming.Alive() is not null) return;
        to.incoming = this;
        slideTarget = to;
        (slideRow, slideCol, slideLogged) = (dr, dc, logged);
        Transform.MoveTo(target.Position, MoveTime).SetEase(Ease.InCirc)
            .OnComplete(static (Blocks b) => b.Arrive(), this);
    }

    void Arrive()
    {
        var to = slideTarget;
        ReleaseSlide();
        if (to.Alive() is null) return;
        point?.SetOccupied(false);
        to!.SetOccupied(true);
        AssignedTo = to.SceneObject;
        point = to;
        CopyCell();
        if (loop) Move(slideRow, slideCol, slideLogged);
    }

    void ReleaseSlide()
    {
        if (slideTarget is { } to && to.incoming == this) to.incoming = null;
        slideTarget = null;
    }

    void CopyCell()
    {
        if (Point is not { } p) return;
        row = p.row;
        col = p.col;
    }
}
