using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>
/// Scenery piled up in one place (a designer's stack of props, a spawner gone wrong): static
/// colliders never meet each other, so the work of a step grows with what moves, not with the
/// square of the pile.
/// </summary>
public class StaticPileTests : PhysicsFixture
{
    sealed class Listener : Component
    {
        public int begins;
        protected internal override void OnTriggerBegin(Collider other) => begins++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pile_of_static_colliders_in_one_place_is_never_tested_pair_by_pair(bool triggers)
    {
        const int Pile = 2000;
        var listeners = new List<Listener>();
        for (int i = 0; i < Pile; i++)
        {
            var o = Box("prop" + i, new Vector3(i % 7 * 0.01f, 0, 0), trigger: triggers || i % 2 == 0);
            listeners.Add(o.AddComponent<Listener>());
        }
        var physics = World;
        physics.Costs.Reset();
        for (int s = 0; s < 5; s++) physics.Step(0.02f);
        // moving the whole pile is no worse: its members still never meet
        foreach (var l in listeners) l.Transform.Position += new Vector3(0, 0.5f, 0);
        physics.Step(0.02f);

        Assert.Equal(0, physics.Costs.PairTests);
        Assert.Equal(0, physics.BroadPhasePairCount);
        Assert.Equal(0, listeners.Sum(l => l.begins));
        Assert.Equal(0, physics.TriggerContactCount);
    }

    [Fact]
    public void A_body_entering_the_pile_meets_each_trigger_once()
    {
        const int Pile = 500;
        var listeners = new List<Listener>();
        for (int i = 0; i < Pile; i++) listeners.Add(Box("zone" + i, Vector3.Zero, trigger: true).AddComponent<Listener>());
        var ball = Ball("ball", new Vector3(0, 0, -5), 0.25f);
        Body(ball, kinematic: true);
        var physics = World;
        for (int s = 0; s < 3; s++) physics.Step(0.02f);
        physics.Costs.Reset();

        ball.Transform.Position = Vector3.Zero;
        for (int s = 0; s < 3; s++) physics.Step(0.02f);

        Assert.All(listeners, l => Assert.Equal(1, l.begins));
        Assert.Equal(Pile, physics.TriggerContactCount);
        // the ball meets each zone; the zones never meet each other
        Assert.InRange(physics.Costs.PairTests, Pile, 4 * Pile);
        Assert.InRange(physics.BroadPhasePairCount, Pile, Pile + 10);
    }

    public static TheoryData<string> LateListeners => new() { "on the zone", "on the ball" };

    /// <summary>Overlaps nobody hears are left out of the broad phase; a listener added later still hears them.</summary>
    [Theory]
    [MemberData(nameof(LateListeners))]
    public void A_listener_added_while_two_triggers_overlap_hears_the_begin(string where)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("ball", new Vector3(0.2f, 0, 0), 0.25f, trigger: true);
        Body(ball, kinematic: true, gravity: false);
        var physics = World;
        for (int s = 0; s < 3; s++) physics.Step(0.02f);
        Assert.Equal(0, physics.BroadPhasePairCount);

        var listener = (where == "on the zone" ? zone : ball).AddComponent<Listener>();
        for (int s = 0; s < 3; s++) physics.Step(0.02f);

        Assert.Equal(1, listener.begins);
        Assert.Equal(1, physics.TriggerContactCount);
    }
}
