using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.components.motion;
using Game.player;
using Game.shell;

namespace Game.Tests.Levels;

/// <summary>
/// A person at the coin rush cart: sees the rings the cannons lay on the spots a moment after
/// they appear, knows from a ring's kind when its shot comes down, and drags the cart at a
/// finger's pace. It also films every shot, so the test can tell how long each one leaves a
/// player to act.
/// </summary>
sealed class CartPlayer
{
    /// <summary>Seconds from a ring appearing to the finger starting to move.</summary>
    public const float Reaction = 0.35f;
    // finger pixels a frame at 60 frames a second: across the arena in about half a second
    const float FingerStepAt60 = 15f;
    // how much wider than the bare hit a person keeps from a bomb, and the margin in time
    const float Berth = 0.3f, Early = 0.45f, Late = 0.15f;

    readonly LevelRun run;
    readonly Transform side;
    readonly float perPixel, fingerStep, minX, maxX;
    readonly Dictionary<SceneObject, Ring> rings = new();
    readonly Dictionary<SceneObject, Shot> shots = new();

    /// <summary>Half the cart's catch box across the line, and the shots' radii.</summary>
    public float HalfCart { get; }
    public float CoinRadius { get; }
    public float BombRadius { get; }
    /// <summary>Seconds a coin and a bomb fly.</summary>
    public float CoinFlight { get; }
    public float BombFlight { get; }
    public float FingerSpeed => fingerStep / run.Platform.FrameTime * perPixel;

    public CartPlayer(LevelRun run)
    {
        this.run = run;
        side = run.Find("Cart/Side").Transform;
        var cart = run.Get<playerC>("Cart");
        perPixel = cart.speed / 1000f;
        (minX, maxX) = (cart.minMove, cart.maxMove);
        fingerStep = FingerStepAt60 * run.Platform.FrameTime * 60f;
        CoinFlight = run.Get<tweenThrow>("Cannons/Coin Cannon A").duration;
        BombFlight = run.Get<tweenThrow>("Cannons/Bomb Cannon L").duration;
        HalfCart = run.Get<BoxCollider>("Cart/Side").size.X / 2f;
        CoinRadius = run.Get<tweenThrow>("Cannons/Coin Cannon A").Prefab!.GetComponent<SphereCollider>()!.radius;
        BombRadius = run.Get<tweenThrow>("Cannons/Bomb Cannon L").Prefab!.GetComponent<SphereCollider>()!.radius;
    }

    /// <summary>A ring a cannon laid: where and when its shot comes down.</summary>
    sealed record Ring(bool Bomb, float X, double Seen, double Lands);

    /// <summary>A shot in flight and where it was, frame by frame.</summary>
    public sealed class Shot(bool bomb, double fired)
    {
        public bool Bomb { get; } = bomb;
        public double Fired { get; } = fired;
        public List<(double t, Vector3 at)> Path { get; } = new();
        /// <summary>Seconds from the throw to the last frame it was seen.</summary>
        public double Lived => Path[^1].t - Fired;
    }

    public IEnumerable<Shot> Shots => shots.Values;

    /// <summary>Plays until the level ends or <paramref name="seconds"/> pass: catches coins, or, to lose, the bombs.</summary>
    public void Play(float seconds, bool chaseBombs = false)
    {
        double end = run.Now + seconds;
        while (run.State == GameState.Play && run.Now < end)
        {
            Look();
            run.SteerToward(side, chaseBombs ? BombTarget() : CoinTarget(), perPixel, fingerStep);
        }
    }

    void Look()
    {
        double now = run.Now;
        foreach (var o in World.Current!.AllObjects(false))
        {
            if (o.Transform.Parent is not null) continue;
            if (o.Name is "Coin Warn" or "Bomb Warn" && !rings.ContainsKey(o))
            {
                bool bomb = o.Name == "Bomb Warn";
                rings[o] = new Ring(bomb, o.Transform.Position.X, now, now + (bomb ? BombFlight : CoinFlight));
            }
            if (o.Tag is "Coin" or "CollidingObstacle")
            {
                if (!shots.TryGetValue(o, out var shot)) shots[o] = shot = new Shot(o.Tag != "Coin", now);
                shot.Path.Add((now, o.Transform.Position));
            }
        }
        foreach (var gone in rings.Where(r => r.Value.Lands < now - 1).Select(r => r.Key).ToList()) rings.Remove(gone);
    }

    IEnumerable<Ring> Known => rings.Values.Where(r => run.Now - r.Seen >= Reaction);

    // whether the cart at x is clear of every bomb coming down around time t
    bool Safe(float x, double t) => !Known.Any(r => r.Bomb && MathF.Abs(r.X - x) < HalfCart + BombRadius + Berth
        && t > r.Lands - Early && t < r.Lands + Late);

    float CoinTarget()
    {
        float at = side.LocalPosition.X;
        double now = run.Now;
        float reach = HalfCart + CoinRadius - 0.15f;
        foreach (var coin in Known.Where(r => !r.Bomb && r.Lands > now).OrderBy(r => r.Lands))
        {
            // stand on the ring, or to one side of it if that keeps clear of a bomb
            foreach (float shift in new[] { 0f, -reach / 2, reach / 2, -reach, reach })
            {
                float x = Math.Clamp(coin.X + shift, minX, maxX);
                if (MathF.Abs(x - at) / FingerSpeed > coin.Lands - now) continue;
                if (Safe(x, coin.Lands) && ClearWay(at, x)) return x;
            }
        }
        return StaysSafe(at) ? at : NearestSafe(at);
    }

    // whether the cart can get from one x to the other without passing under a bomb as it comes down
    bool ClearWay(float from, float to)
    {
        for (int i = 1; i <= 6; i++)
        {
            float x = from + (to - from) * i / 6f;
            if (!Safe(x, run.Now + MathF.Abs(x - from) / FingerSpeed + 0.1)) return false;
        }
        return true;
    }

    bool StaysSafe(float x) => Safe(x, run.Now) && Safe(x, run.Now + 0.2) && Safe(x, run.Now + Early);

    float NearestSafe(float at)
    {
        for (float d = 0.1f; d < maxX - minX; d += 0.1f)
            foreach (float x in new[] { at - d, at + d })
                if (x >= minX && x <= maxX && StaysSafe(x)) return x;
        return at;
    }

    float BombTarget() =>
        Known.Where(r => r.Bomb && r.Lands > run.Now).OrderBy(r => r.Lands).FirstOrDefault()?.X ?? side.LocalPosition.X;

    /// <summary>
    /// For a shot: the seconds in which a cart standing on its spot touches it (a coin's catch),
    /// and the seconds from its ring to that first touch (a bomb's warning).
    /// </summary>
    public (double touch, double warning) Timing(Shot shot)
    {
        float line = side.Position.Z;
        var spot = shot.Path[^1].at;
        float r = shot.Bomb ? BombRadius : CoinRadius;
        var half = new Vector3(HalfCart, 0.6f, 0.65f);
        var centre = new Vector3(spot.X, 0.6f, line);
        double first = double.NaN, last = double.NaN;
        foreach (var (t, at) in shot.Path)
        {
            var d = at - centre;
            if (Vector3.Distance(d, Vector3.Clamp(d, -half, half)) >= r) continue;
            if (double.IsNaN(first)) first = t;
            last = t;
        }
        return (last - first + run.Platform.FrameTime, first - shot.Fired);
    }
}
