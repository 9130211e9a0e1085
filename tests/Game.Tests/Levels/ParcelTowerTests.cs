using System.Numerics;
using Engine.Scenes;
using Game.components.events;
using Game.components.mechanisms;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>Parcel Tower, played through the main scene by holding and dragging on the yard.</summary>
public class ParcelTowerTests
{
    const string Name = "Parcel Tower";
    // the yard's box the cart is held in
    const float Left = -2.9f, Right = 2.9f, Back = -0.7f, Forward = 7.5f;

    /// <summary>
    /// A careful driver. It plans on a grid of the yard: a bumper's lane is closed except on the
    /// side the bumper never reaches, so are the ground round a landed bomb and the sixteen spots
    /// a falling bomb may come down on. It heads for the nearest parcel it can reach that way,
    /// holding the finger a little ahead of the cart along the planned way.
    /// </summary>
    internal sealed class Driver
    {
        const float Cell = 0.25f, Reach = 0.75f, Ahead = 1.6f, Still = 0.6f;
        const int Nx = (int)((Right - Left) / Cell) + 1, Nz = (int)((Forward - Back) / Cell) + 1;
        // how near a lane's middle the cart's centre may come, and how far from a bomb
        const float LaneGap = 1.1f, BombGap = 1.3f;

        readonly LevelRun run;
        readonly Transform cart;
        readonly (float z, float start)[] lanes;
        readonly bool[,] blocked = new bool[Nx, Nz];
        readonly int[,] from = new int[Nx, Nz];
        readonly Queue<int> open = new();

        public Driver(LevelRun run)
        {
            this.run = run;
            cart = run.Find("Cart").Transform;
            lanes = new[] { "Sweepers/Sweeper A", "Sweepers/Sweeper B" }
                .Select(p => run.Find(p).Transform.Position).Select(p => (p.Z, p.X)).ToArray();
        }

        static IEnumerable<SceneObject> Live(string tag) =>
            World.Current!.AllObjects(false).Where(o => o.Tag == tag && o.ActiveInHierarchy);

        static bool Waiting(SceneObject box) =>
            box.Transform.Position.Y < 0.5f && box.GetComponent<tagHitMachine>()!.TagHitClassList[0].active;

        static Vector3 At(int i, int k) => new(Left + i * Cell, 0f, Back + k * Cell);

        static (int, int) CellOf(Vector3 p) =>
            (Math.Clamp((int)MathF.Round((p.X - Left) / Cell), 0, Nx - 1), Math.Clamp((int)MathF.Round((p.Z - Back) / Cell), 0, Nz - 1));

        void Close()
        {
            var bombs = Live("CollidingObstacle").Where(o => o.Transform.Parent?.Name.StartsWith("Bomb ", StringComparison.Ordinal) == true).ToList();
            for (int i = 0; i < Nx; i++)
            {
                for (int k = 0; k < Nz; k++)
                {
                    var p = At(i, k);
                    bool shut = false;
                    foreach (var (z, start) in lanes)
                        // a bumper reaches 2 either way of its start, plus its half width and the cart's
                        shut |= MathF.Abs(p.Z - z) < LaneGap && MathF.Abs(p.X - start) < 2f + 0.75f + 0.6f + 0.2f;
                    foreach (var b in bombs)
                    {
                        var q = b.Transform.Position;
                        if (q.Y < 0.5f) shut |= Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)) < BombGap;
                        else
                        {
                            var drop = b.Transform.Parent!.Position;
                            shut |= p.X > drop.X - 2f - BombGap && p.X < drop.X + 1f + BombGap && p.Z > drop.Z - 2f - BombGap && p.Z < drop.Z + 1f + BombGap;
                        }
                    }
                    blocked[i, k] = shut;
                }
            }
        }

        /// <summary>Breadth-first from the cart; the way back from <paramref name="goal"/>, or null.</summary>
        List<Vector3>? Way(Vector3 goal)
        {
            var (si, sk) = CellOf(cart.Position);
            for (int i = 0; i < Nx; i++) for (int k = 0; k < Nz; k++) from[i, k] = -1;
            open.Clear();
            from[si, sk] = si * Nz + sk;
            open.Enqueue(si * Nz + sk);
            int found = -1;
            while (open.Count > 0)
            {
                int c = open.Dequeue();
                int ci = c / Nz, ck = c % Nz;
                if (Vector3.Distance(At(ci, ck), new Vector3(goal.X, 0f, goal.Z)) < Reach) { found = c; break; }
                for (int d = 0; d < 8; d++)
                {
                    int ni = ci + (d switch { 0 or 4 or 5 => 1, 1 or 6 or 7 => -1, _ => 0 });
                    int nk = ck + (d switch { 2 or 4 or 6 => 1, 3 or 5 or 7 => -1, _ => 0 });
                    if (ni < 0 || nk < 0 || ni >= Nx || nk >= Nz || from[ni, nk] >= 0 || blocked[ni, nk]) continue;
                    from[ni, nk] = c;
                    open.Enqueue(ni * Nz + nk);
                }
            }
            if (found < 0) return null;
            var way = new List<Vector3>();
            for (int c = found; ; c = from[c / Nz, c % Nz])
            {
                way.Add(At(c / Nz, c % Nz));
                if (from[c / Nz, c % Nz] == c) break;
            }
            way.Reverse();
            return way;
        }

        bool Clear(Vector3 a, Vector3 b)
        {
            // the cell the cart stands in may be shut already: it is leaving it
            var (si, sk) = CellOf(a);
            for (float t = 0.05f; t <= 1f; t += 0.05f)
            {
                var (i, k) = CellOf(Vector3.Lerp(a, b, t));
                if (blocked[i, k] && (i, k) != (si, sk)) return false;
            }
            return true;
        }

        Vector3 Steer()
        {
            Close();
            var at = cart.Position;
            foreach (var p in Live("Parcel").Where(Waiting).Select(b => b.Transform.Position).OrderBy(p => Vector3.Distance(p, at)))
            {
                if (Way(p) is not { } way) continue;
                // the farthest point of the way within reach that the cart can drive to straight
                // (the cart stands still with its finger less than half a unit away)
                var aim = way.FirstOrDefault(w => Vector3.Distance(w, at) > Still, way[^1]);
                foreach (var w in way)
                {
                    if (Vector3.Distance(w, at) > Ahead) break;
                    if (Vector3.Distance(w, at) > Still && Clear(at, w)) aim = w;
                }
                return aim;
            }
            // nothing to fetch: stand clear where it is, or step to the nearest open ground
            var (i, k) = CellOf(at);
            if (!blocked[i, k]) return at;
            for (int r = 1; r < Nx + Nz; r++)
                for (int a = -r; a <= r; a++)
                    for (int b = -r; b <= r; b++)
                        if (i + a >= 0 && k + b >= 0 && i + a < Nx && k + b < Nz && !blocked[i + a, k + b]) return At(i + a, k + b);
            return at;
        }

        public void Drive(float seconds)
        {
            double end = run.Now + seconds;
            while (run.State == GameState.Play && run.Now < end)
            {
                var aim = Steer();
                var screen = run.ScreenOf(aim);
                if (!run.Held) run.Press(screen);
                else run.MoveTo(screen, 1);
            }
        }
    }

    /// <summary>
    /// Once the view has settled on the result, the whole tower, full or not, and the sign over it
    /// show below the result title, and every corner of the yard is still on screen.
    /// </summary>
    static void AssertTowerInSight(LevelRun run, string screen)
    {
        run.Seconds(1.5f);
        var title = SceneObject.Find(screen)!.Transform.Find("Subtitle")!.SceneObject.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
        var board = run.Find("Tower/Sign/Board").Transform;
        var top = run.Find("Tower/Places/T10").Transform.Position + new Vector3(0f, 0.3f, 0f);
        foreach (var (what, at) in new[]
        {
            ("the sign's top left", board.TransformPoint(new Vector3(-0.5f, 0.5f, 0f))),
            ("the sign's top right", board.TransformPoint(new Vector3(0.5f, 0.5f, 0f))),
            ("the tower's top", top),
        })
        {
            var p = run.ScreenOf(at);
            Assert.True(p.Y < title.Y, $"{what} is at {p.Y:0} px, under the result title from {title.Y:0} px up");
        }
        foreach (var corner in new[] { new Vector3(-3.55f, 0f, -1.2f), new Vector3(3.55f, 0f, -1.2f), new Vector3(-3.55f, 0f, 10.6f), new Vector3(3.55f, 0f, 10.6f) })
        {
            var p = run.ScreenOf(corner);
            Assert.True(p.X >= 0 && p.X <= run.Platform.ScreenWidth && p.Y >= 0 && p.Y <= run.Platform.ScreenHeight, $"the yard's corner {corner} is off screen at {p}");
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void Driving_into_the_parcels_stacks_ten_on_the_tower_and_wins(int seed)
    {
        using var run = LevelRun.Open(Name, seed: seed);
        var stacked = run.Get<countManager>("Rules/Stacked");
        var lives = run.Get<countManager>("Rules/Lives");
        run.StartPlaying();
        double started = run.Now;
        var hits = new List<string>();
        run.Get<TriggerOrCollisionEvents>("Cart").trigEnter.AddListener(c => hits.Add($"{run.Now - started:0.00}s {c.SceneObject.Transform.Parent?.Name}/{c.SceneObject.Name} at {c.SceneObject.Transform.Position} cart {run.Find("Cart").Transform.Position}"));
        new Driver(run).Drive(55f);

        Assert.True(run.State == GameState.Win, $"{run.State} after {run.Now - started:0.0} s with {stacked.counter} stacked and {lives.counter} lives\n" + string.Join("\n", hits));
        Assert.InRange(run.Now - started, 20, 50);
        Assert.True(stacked.counter >= 10f);
        run.AssertSuccessScreen();
        Assert.Equal(Engine.Math.NumberText.Float(stacked.counter), run.Get<Engine.UI.UiText>("Hud/Parcels/Value").Text);
        Assert.Equal(Engine.Math.NumberText.Float(stacked.counter), run.Get<Engine.Rendering.TextMesh>("Tower/Sign/Count").text);
        // every place of the tower holds a parcel that settled on it: two columns, a parcel's height a row
        var places = run.Find("Tower/Places").Transform;
        for (int i = 0; i < places.ChildCount; i++)
        {
            var box = places.GetChild(i).GetChild(0);
            Assert.Equal("Box", box.Name);
            Assert.Equal(0.3f + 0.6f * (i / 2), box.Position.Y, 2);
        }
        Assert.False(run.Find("Timers").ActiveSelf);
        Assert.True(run.Buzzes(15) >= 10, $"{run.Buzzes(15)} ticks for {stacked.counter} parcels stacked");
        Assert.Equal(3 - lives.counter + 1, run.Buzzes(25));   // every knock, and the win
        AssertTowerInSight(run, "Success Screen");
    }

    [Fact]
    public void Driving_into_the_bumpers_costs_the_three_hearts_and_loses()
    {
        using var run = LevelRun.Open(Name, seed: 7);
        var lives = run.Get<countManager>("Rules/Lives");
        var cart = run.Find("Cart").Transform;
        run.StartPlaying();
        // the finger off the yard beyond the left wall and the front: the cart stops at the corner
        run.Press(run.ScreenOf(new Vector3(-6f, 0f, -3f)));
        run.Seconds(1.5f);
        Assert.Equal(new Vector3(Left, 0f, Back), cart.Position);
        double started = run.Now;
        // back and forth over the first bumper's lane, a second each way, without looking
        while (run.State == GameState.Play && run.Now - started < 30)
        {
            bool onLane = (int)(run.Now - started) % 2 == 0;
            var screen = run.ScreenOf(new Vector3(-1f, 0f, onLane ? 2.3f : 0f));
            if (!run.Held) run.Press(screen);
            else run.MoveTo(screen, 1);
        }

        Assert.Equal(GameState.Loss, run.State);
        Assert.Equal(0f, lives.counter);
        run.AssertGameOverScreen();
        Assert.All(new[] { "H1", "H2", "H3" }, h => Assert.False(run.Find($"Hud/Hearts/{h}/Icon").ActiveSelf));
        Assert.False(run.Find("Timers").ActiveSelf);
        AssertTowerInSight(run, "Game Over Screen");
        // every knock, and the loss: the bumpers sway on, but knock no more once it is over
        Assert.Equal(3 + 1, run.Buzzes(25));
        Assert.Equal(0f, lives.counter);
    }
}
