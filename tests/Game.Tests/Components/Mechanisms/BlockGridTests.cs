/*
 * Tests the sliding-block grid, its wave effect and its path finder on small boards built in code
 * and run frame by frame. Points must lay out the cells before Place adds tagged blocks, because
 * Place runs the frame in which the grid takes the blocks up. Most tests then run 0.4 s so that
 * the opening snap ends, ask for moves, and read the outcome through CellOf, which goes from a
 * block to the point it holds. The last three feed in content that cannot work and expect exactly
 * one logged error.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Components.Events;
using Game.Tests.Components.Motion;

namespace Game.Tests.Components.Mechanisms;

/// <summary>The sliding-block grid: points one unit apart, row 1 at the top (z = 0), row r at z = −(r − 1).</summary>
public class BlockGridTests : MotionHost
{
    readonly blocksMachine grid;
    readonly SceneObject gridObject;

    /// <summary>
    /// The grid is added with its fields still unset, so rows, columns, points and blocks must be
    /// filled in before the first frame runs.
    /// </summary>
    public BlockGridTests()
    {
        gridObject = new SceneObject("Grid");
        grid = gridObject.AddComponent<blocksMachine>();
    }

    static Vector3 Cell(int r, int c) => new(c - 1, 0f, -(r - 1));

    void Points(int rows, int columns)
    {
        grid.rows = rows;
        grid.columns = columns;
        var points = new List<Transform?>();
        // Fills blockPoint row by row, so cell (r, c) lands at index (r − 1) × columns + (c − 1);
        // with 4 columns, cell (2, 3) is index 6. Tests that index blockPoint rely on this order.
        for (int r = 1; r <= rows; r++)
            for (int c = 1; c <= columns; c++)
                points.Add(At("p", Cell(r, c), gridObject).Transform);
        grid.blockPoint = points.ToArray();
    }

    /// <summary>Blocks as "tag r c" entries, a little off their cell so that snapping shows.</summary>
    SceneObject[] Place(params string[] blocks)
    {
        // "red 2 3" splits into the tag and the one-based row and column. Cells are one unit
        // apart, so the small offset still leaves the block nearest to its own cell.
        var made = blocks.Select((spec, i) =>
        {
            var p = spec.Split(' ');
            var b = At($"b{i}", Cell(int.Parse(p[1]), int.Parse(p[2])) + new Vector3(0.2f, 0f, 0.1f));
            b.Tag = p[0];
            return b;
        }).ToArray();
        grid.blocks = made.Select(b => (Transform?)b.Transform).ToArray();
        host.Frame();
        return made;
    }

    static (int, int) CellOf(SceneObject b)
    {
        var p = b.GetComponent<Blocks>()!.AssignedTo!.GetComponent<blockPointsScript>()!;
        return (p.row, p.col);
    }

    static void Move(SceneObject b, string direction)
    {
        var blocks = b.GetComponent<Blocks>()!;
        switch (direction)
        {
            case "left": blocks.MoveLeft(5); break;
            case "right": blocks.MoveRight(5); break;
            case "up": blocks.MoveUp(5); break;
            default: blocks.MoveDown(5); break;
        }
    }

    [Fact]
    public void Start_numbers_and_names_the_points_and_snaps_every_block()
    {
        Points(3, 4);
        var b = Place("red 2 3")[0];
        host.RunSeconds(0.4f);

        Assert.Equal("2,3", grid.blockPoint[6]!.SceneObject.Name);
        Assert.Equal((2, 3), CellOf(b));
        Assert.True(grid.blockPoint[6]!.SceneObject.GetComponent<blockPointsScript>()!.occupied);
        Assert.Equal(Cell(2, 3), b.Transform.Position);
        Assert.Equal("red", b.GetComponent<Blocks>()!.blockColor);
        Assert.Equal((2, 3), (b.GetComponent<Blocks>()!.row, b.GetComponent<Blocks>()!.col));
        // MatrixToInt multiplies the one-based row by the columns and adds the column, 2 × 4 + 3 =
        // 11, which is not the blockPoint index of that cell, 6.
        Assert.Equal(2 * 4 + 3, grid.MatrixToInt(2, 3));
    }

    /// <summary>
    /// The first four cases push against an edge, so the block must stay. The others have a free
    /// cell ahead: (1, 5) moved down on a 3 × 5 board ends at (2, 5).
    /// </summary>
    [Theory]
    [InlineData(3, 3, "2 3", "right", 2, 3)]
    [InlineData(3, 3, "2 1", "left", 2, 1)]
    [InlineData(3, 3, "1 2", "up", 1, 2)]
    [InlineData(3, 3, "3 2", "down", 3, 2)]
    [InlineData(3, 5, "1 5", "down", 2, 5)]
    [InlineData(3, 3, "2 2", "left", 2, 1)]
    [InlineData(3, 3, "2 2", "up", 1, 2)]
    [InlineData(3, 3, "2 2", "right", 2, 3)]
    public void One_move_goes_one_cell_unless_the_edge_stops_it(int rows, int columns, string at, string move, int r, int c)
    {
        Points(rows, columns);
        var b = Place("red " + at)[0];
        // With loop on, the block would slide on until something stops it, which would hide the
        // single step.
        b.GetComponent<Blocks>()!.loop = false;
        host.RunSeconds(0.4f);

        Move(b, move);
        host.RunSeconds(0.5f);

        Assert.Equal((r, c), CellOf(b));
        Assert.Equal(Cell(r, c), b.Transform.Position);
        var occupied = grid.blockPoint.Select(p => p!.SceneObject.GetComponent<blockPointsScript>()!).Where(p => p.occupied).ToList();
        // Exactly one taken point proves that the move released the old point as well as claiming
        // the new one.
        Assert.Equal((r, c), (Assert.Single(occupied).row, occupied[0].col));
    }

    /// <summary>
    /// A step takes 0.3 s. Column 1 to column 5 is 4 steps, 4 × 0.3 = 1.2 s; without loop there is
    /// one step, to column 2, after 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 1.2f)]
    [InlineData(false, 2, 0.3f)]
    public void With_loop_a_block_slides_to_the_edge_one_cell_every_tenth_of_three(bool loop, int endColumn, float seconds)
    {
        Points(1, 5);
        var b = Place("red 1 1")[0];
        b.GetComponent<Blocks>()!.loop = loop;
        host.RunSeconds(0.4f);
        float started = Engine.Timing.Time.TimeSinceStart;

        Move(b, "right");
        while (CellOf(b) != (1, endColumn)) host.Frame();

        Assert.InRange(Engine.Timing.Time.TimeSinceStart - started, seconds - 0.02f, seconds + 0.04f);
        host.RunSeconds(1f);
        Assert.Equal((1, endColumn), CellOf(b));
    }

    [Fact]
    public void A_block_next_to_an_occupied_point_stays_and_both_points_stay_taken()
    {
        Points(1, 3);
        var (a, b) = Place("red 1 1", "blue 1 2") is var x ? (x[0], x[1]) : default;
        host.RunSeconds(0.4f);

        Move(a, "right");
        host.RunSeconds(0.5f);

        Assert.Equal((1, 1), CellOf(a));
        Assert.Equal((1, 2), CellOf(b));
        // A refused move must not release the point the block stands on, or another block could
        // claim it.
        Assert.True(grid.blockPoint[0]!.SceneObject.GetComponent<blockPointsScript>()!.occupied);
    }

    [Fact]
    public void Two_blocks_heading_for_the_same_free_point_never_share_it()
    {
        Points(1, 3);
        var blocks = Place("red 1 1", "blue 1 3");
        foreach (var b in blocks) b.GetComponent<Blocks>()!.loop = false;
        host.RunSeconds(0.4f);

        // Both requests come before another frame runs, so their order decides: red claims (1, 2)
        // as soon as it is asked, and blue, asked second, finds it taken and stays at (1, 3).
        Move(blocks[0], "right");
        Move(blocks[1], "left");
        host.RunSeconds(0.5f);

        Assert.Equal((1, 2), CellOf(blocks[0]));
        Assert.Equal((1, 3), CellOf(blocks[1]));
    }

    [Fact]
    public void A_move_asked_for_while_sliding_is_ignored()
    {
        Points(3, 3);
        var b = Place("red 2 2")[0];
        b.GetComponent<Blocks>()!.loop = false;
        host.RunSeconds(0.4f);

        Move(b, "right");
        host.Frame();
        Move(b, "up");
        // 0.6 s is time for two steps, so a move up that was queued instead of dropped would show.
        host.RunSeconds(0.6f);

        Assert.Equal((2, 3), CellOf(b));
        Assert.Equal(Cell(2, 3), b.Transform.Position);
    }

    /// <summary>
    /// The expected counts run parallel to the blocks. In the last case the centre at (2, 2) has
    /// red on all four sides and counts 4, while each outer block touches only the centre and
    /// counts 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "red 1 1", "red 1 2" }, new[] { 1, 1 })]
    [InlineData(new[] { "red 1 1", "red 1 2", "red 1 3" }, new[] { 1, 2, 1 })]
    [InlineData(new[] { "red 1 1", "blue 1 2", "red 2 1" }, new[] { 1, 0, 1 })]
    [InlineData(new[] { "red 1 1", "red 2 2" }, new[] { 0, 0 })]               // diagonal
    [InlineData(new[] { "red 2 2", "red 1 2", "red 3 2", "red 2 1", "red 2 3" }, new[] { 4, 1, 1, 1, 1 })]
    public void Blocks_count_their_same_coloured_neighbours(string[] blocks, int[] expected)
    {
        Points(3, 3);
        var made = Place(blocks);
        host.RunFrames(2);

        Assert.Equal(expected, made.Select(b => b.GetComponent<Blocks>()!.NeighborWith).ToArray());
    }

    [Fact]
    public void A_position_1000_units_from_every_point_has_no_nearest_point()
    {
        Points(2, 2);
        Assert.Same(grid.blockPoint[3], grid.GetNearestPoint(new Vector3(1.2f, 0f, -0.9f)));
        Assert.Null(grid.GetNearestPoint(new Vector3(1001f, 0f, 0f)));      // 1000 from the nearest point
        // The nearest point is at x = 1, so this is about 999.9 units away. The limit is strict:
        // 1000 itself already finds nothing.
        Assert.NotNull(grid.GetNearestPoint(new Vector3(1000.9f, 0f, 0f)));
    }

    [Fact]
    public void The_direction_commands_move_the_touched_block_and_log_when_none_is()
    {
        Points(3, 3);
        var blocks = Place("red 2 2", "blue 3 3");
        host.RunSeconds(0.4f);
        using var logs = new LogCapture();

        grid.CheckLeft();
        Assert.Contains("currently not touching", logs.Infos);

        TestKit.Hook(blocks[0].GetComponent<Blocks>()!, Engine.Scenes.Hooks.PointerDown);
        Assert.Same(blocks[0], grid.CurrentlyTouched);
        grid.CheckUp();
        host.RunSeconds(0.5f);
        Assert.Equal((1, 2), CellOf(blocks[0]));
        Assert.Contains("index is 1", logs.Infos);

        // Disabling does not clear the touch: once enabled again, the block obeys CheckDown
        // without a new pointer press.
        grid.DisableBlock(blocks[0]);
        grid.CheckDown();
        host.RunSeconds(0.5f);
        Assert.Equal((1, 2), CellOf(blocks[0]));

        grid.EnableBlock(blocks[0]);
        // The argument is the new loop value. With false the block goes from (1, 2) to (2, 2) and
        // stops; looping would carry it on to (3, 2), which is free.
        grid.DisableLoop(false);
        grid.CheckDown();
        host.RunSeconds(0.5f);
        Assert.Equal((2, 2), CellOf(blocks[0]));
        Assert.Contains("asking for  :2 2", logs.Infos);
        Assert.Contains(logs.Infos, l => l.StartsWith("Got  : ") && l.EndsWith("2,2"));
    }

    [Fact]
    public void The_wave_hops_rows_from_the_last_up_and_then_fires_its_end()
    {
        Points(4, 2);
        var blocks = Place("red 4 1", "red 4 2", "blue 3 1", "red 1 1", "red 1 2");
        var wave = gridObject.AddComponent<blocksWaveMaker>();
        wave.blocksMachine = grid;
        wave.blocks = blocks.Select(b => (SceneObject?)b).ToArray();
        wave.waveTime = 0.5f;
        var end = Fired.On(wave.endEvent);
        host.RunSeconds(0.4f);
        float start = Engine.Timing.Time.TimeSinceStart;

        wave.MakeWave();
        // Each row has a turn of waveTime = 0.5 s, from row 4 to row 1, so row 4 hops from 0 to
        // 0.5 s and row 1 from 1.5 to 2 s. The samples at 0.25 s and 1.75 s fall inside those
        // turns. Row 2 is empty but still uses its turn, so the end comes at 4 × 0.5 = 2 s.
        host.RunSeconds(0.25f);
        Assert.True(blocks[0].Transform.Position.Y > 0.5f);   // row 4 is up in the air
        Assert.Equal(0f, blocks[3].Transform.Position.Y);     // row 1 waits its turn
        Assert.Equal(0f, blocks[2].Transform.Position.Y);     // a lonely block never hops
        host.RunSeconds(1.5f);
        Assert.True(blocks[3].Transform.Position.Y > 0.5f);
        Assert.Equal(0f, blocks[2].Transform.Position.Y);
        Assert.Equal(0, end.Count);
        host.RunSeconds(0.3f);
        Assert.Equal(start + 2f, Assert.Single(end.Times), 0.05f);

        wave.SetWaveBool(false);
        wave.MakeWave();
        host.RunSeconds(2.5f);
        Assert.Equal(1, end.Count);
    }

    [Fact]
    public void The_path_links_through_adjacent_blocks_of_its_colour_only()
    {
        Points(3, 3);
        var b = Place("red 1 1", "red 1 2", "blue 2 2", "red 2 3", "red 3 3", "red 2 1");
        var path = gridObject.AddComponent<shortestPath>();
        (path.firstBlock, path.lastBlock, path.color, path.blocksMachine) = (b[0], b[4], "red", grid);
        var connected = Fired.On(path.pathConnected);
        host.RunSeconds(0.4f);

        path.AddToList();
        Assert.Equal(new[] { b[0], b[1], b[5] }, path.blocks);   // (2, 3) is only diagonal to (1, 2)
        Assert.Equal(0, connected.Count);

        // the blue block slides out of the middle row and a red one fills the gap
        b[2].GetComponent<Blocks>()!.loop = false;
        Move(b[2], "down");
        host.RunSeconds(0.4f);
        b[1].GetComponent<Blocks>()!.loop = false;
        Move(b[1], "down");
        host.RunSeconds(0.7f);                                      // each move request checks the path 0.3 s on
        // Red now runs (1, 1), (2, 1), (2, 2), (2, 3), (3, 3) and reaches lastBlock. The moves
        // repeat the check by themselves, so the event may fire more than once.
        Assert.Contains(b[4], path.blocks);
        Assert.True(connected.Count >= 1);
    }

    // ---- content that cannot work is reported, never a crash ----------------------------------------

    [Fact]
    public void A_block_off_every_point_is_reported_with_its_path_and_the_rest_still_play()
    {
        Points(1, 3);
        // 5000 units is beyond the 1000-unit reach of the nearest-point search, so this block gets
        // no point. Making it a child of the grid shows that its whole path is reported.
        var far = At("Far Block", new Vector3(5000f, 0f, 0f), gridObject);
        var near = At("Near Block", Cell(1, 1));
        grid.blocks = new Transform?[] { far.Transform, near.Transform };
        host.Frame();
        host.RunSeconds(0.4f);

        var error = Assert.Single(Logs(LogLevel.Error));
        Assert.Equal("Grid/Far Block", error.ObjectPath);
        Assert.Contains("no grid point", error.Message);

        near.GetComponent<Blocks>()!.MoveRight(1);
        far.GetComponent<Blocks>()!.MoveRight(1);
        far.GetComponent<Blocks>()!.CheckNeighbours();
        host.RunSeconds(1f);
        Assert.Equal((1, 3), CellOf(near));
        Assert.Null(grid.GetBlock(0, 0));
    }

    [Theory]
    [InlineData(0, 0, 0, "the grid has no points")]
    [InlineData(2, 2, 0, "the grid has no points")]
    [InlineData(2, 3, 4, "need 6: no point for cell (2, 2)")]
    public void A_grid_without_its_points_reports_it_and_starts_nothing(int rows, int columns, int points, string message)
    {
        // The fields are set by hand because Points supplies a point for each cell. With 2 × 3
        // cells and 4 points, row 1 uses three and (2, 1) the fourth, so (2, 2) is the first
        // without one.
        grid.rows = rows;
        grid.columns = columns;
        grid.blockPoint = Enumerable.Range(0, points).Select(i => (Transform?)At("p", new Vector3(i, 0f, 0f), gridObject).Transform).ToArray();
        var b = At("Block", Vector3.Zero);
        grid.blocks = new Transform?[] { b.Transform };

        host.RunFrames(3);
        // A command on a grid that did not start must neither throw nor log a second error.
        grid.CheckRight();

        var error = Assert.Single(Logs(LogLevel.Error));
        Assert.Equal("Grid", error.ObjectPath);
        Assert.Contains(message, error.Message);
        Assert.Null(b.GetComponent<Blocks>());
    }

    [Fact]
    public void A_path_between_blocks_of_different_colours_is_reported()
    {
        Points(1, 3);
        var b = Place("red 1 1", "blue 1 3");
        var path = gridObject.AddComponent<shortestPath>();
        (path.firstBlock, path.lastBlock, path.color, path.blocksMachine) = (b[0], b[1], "red", grid);
        host.RunSeconds(0.5f);
        // Asking for the path once more must not add a second error to the one expected below.
        path.AddToList();

        var error = Assert.Single(Logs(LogLevel.Error));
        Assert.Equal("Grid", error.ObjectPath);
        Assert.Contains("can never connect", error.Message);
    }
}
