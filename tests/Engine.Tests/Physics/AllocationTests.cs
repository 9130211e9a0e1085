/*
 * Checks that stepping the physics world settles into allocating nothing. The tests that measure
 * first do a warm-up that lets lists and tables grow, then hand a delegate to
 * Allocations.OnThisThread and expect 0. The delegate is made before the call, so it does not
 * count. Counter components listen for contacts, so that a zero cannot come from a world in which
 * nothing happened. One test measures nothing and reads the starting room of the simulation's own
 * tables through SimulationRoom.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class AllocationTests : PhysicsFixture
{
    sealed class Counter : Component
    {
        /// <summary>
        /// Begins, stays and ends share one count, so an expected number must allow for stays,
        /// which may come on each step of a lasting contact.
        /// </summary>
        public int events;
        public float lastNormalY;
        protected internal override void OnTriggerBegin(Collider other) => events++;
        protected internal override void OnTriggerStay(Collider other) => events++;
        protected internal override void OnTriggerEnd(Collider other) => events++;
        /// <summary>
        /// Reading the normal here puts that access inside the measured steps as well.
        /// </summary>
        protected internal override void OnCollisionBegin(Collision c) { events++; lastNormalY = c.Normal.Y; }
        protected internal override void OnCollisionStay(Collision c) { events++; lastNormalY = c.Normal.Y; }
        protected internal override void OnCollisionEnd(Collision c) => events++;
    }

    [Fact]
    public void Steady_steps_with_contacts_coming_and_going_allocate_nothing()
    {
        // The floor's counter is left out of the list: its hooks run while allocation is measured,
        // but its events are not in the sum.
        Floor().AddComponent<Counter>();
        var counters = new List<Counter>();
        for (int i = 0; i < 8; i++)
        {
            // Centres run from x = -6 to 4.5 in steps of 1.5 and stand at the ball's radius of
            // 0.5, so the balls touch the floor from the start but not each other.
            var ball = Ball("ball" + i, new Vector3(i * 1.5f - 6f, 0.5f, 0));
            Body(ball).angularDrag = 0f;
            counters.Add(ball.AddComponent<Counter>());
        }
        var zone = Box("zone", new Vector3(0, 0.5f, 5), new Vector3(2, 2, 2), trigger: true);
        counters.Add(zone.AddComponent<Counter>());
        var mover = Ball("mover", new Vector3(-3, 0.5f, 5), 0.25f);
        Body(mover, kinematic: true);
        var physics = World;
        float dt = 0.02f;

        // Step numbers start at `from`, so Run(200, 200) takes up the sine and cosine where
        // Run(200, 0) left them and the mover does not jump. The mover swings to x = 3 either way;
        // with a radius of 0.25 and a zone reaching to 1 it is clear of the zone beyond 1.25.
        void Run(int steps, int from)
        {
            for (int s = from; s < from + steps; s++)
            {
                // in and out of the zone every 40 steps; the balls keep rolling on the floor
                mover.Transform.Position = new Vector3(MathF.Sin(s * 0.16f) * 3f, 0.5f, 5);
                // The zone is in the list too but has no rigid body, so the ?. passes it by.
                foreach (var c in counters)
                    c.SceneObject.GetComponent<RigidBody>()?.AddForce(new Vector3(MathF.Cos(s * 0.1f), 0, 0), ForceMode.Acceleration);
                physics.Step(dt);
            }
        }

        // Warm-up: 200 steps are about five full swings of the mover, so entries, stays and exits
        // have all happened before anything is measured.
        Run(200, 0);
        long allocated = Allocations.OnThisThread(() => Run(200, 200));
        // The sum covers both runs. Eight balls heard on each of 400 steps would give 3200, so 400
        // is a low bar that still rules out a silent world.
        Assert.True(counters.Sum(c => c.events) > 400, "contacts were reported");
        Assert.Equal(0, allocated);
    }

    // a ragdoll lies still until it is knocked over: its first kick comes long after it joined
    [Fact]
    public void A_first_push_on_a_body_in_the_simulation_makes_nothing()
    {
        var body = Body(Ball("ball", new Vector3(0, 5, 0)));
        var other = Body(Ball("other", new Vector3(3, 5, 0)));
        // This step takes both bodies into the simulation, so the push below is a first push on a
        // body already there.
        World.Step(0.02f);
        // the world's own lists grow on a first push of any body
        other.AddForce(Vector3.UnitY, ForceMode.VelocityChange);
        World.Step(0.02f);
        long allocated = Allocations.OnThisThread(() =>
        {
            // Only the two calls are measured; the step that carries them out comes after the
            // measurement.
            body.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
            body.AddTorque(new Vector3(1, 0, 0), ForceMode.Impulse);
        });
        World.Step(0.02f);
        Assert.Equal(0, allocated);
        // Three steps of gravity take about 0.6 off the 10, leaving some 9.4.
        Assert.True(body.Velocity.Y > 9f, $"the push moved it at {body.Velocity.Y}");
    }

    // a level reloaded gets bodies with new ids, whose first contacts fall into other shards
    [Fact]
    public void The_simulation_pair_table_has_room_in_every_shard_from_the_start_and_a_body_for_its_contacts()
    {
        var shards = SimulationRoom.Shards(World.Jitter);
        Assert.NotEmpty(shards);
        // EnsureCapacity(0) never grows a collection; it only returns the capacity it has now.
        Assert.All(shards, shard => Assert.True(shard.EnsureCapacity(0) >= SimulationRoom.PerShard));
        Assert.True(SimulationRoom.Resting(World.Jitter)!.EnsureCapacity(0) >= SimulationRoom.IslandsAtRest);

        var body = Body(Ball("ball", Vector3.Zero));
        // The body is looked up in World.Bodies only after a step has run.
        World.Step(0.02f);
        var simulated = Assert.Single(World.Bodies).Body;
        Assert.True(SimulationRoom.Contacts(simulated)!.EnsureCapacity(0) >= SimulationRoom.PerBody);
        Assert.True(SimulationRoom.Connections(simulated)!.Capacity >= SimulationRoom.PerBody);
        Assert.NotNull(body);
    }

    // a pooled crowd member: switched off and on again by the hundred, it keeps its simulation body
    [Fact]
    public void Bodies_switched_off_and_on_again_take_up_their_old_simulation_bodies_and_allocate_nothing()
    {
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        var heard = zone.AddComponent<Counter>();
        var members = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Centres run from x = -0.8 to 0.7 with a radius of 0.1: all inside the zone, which
            // reaches to 1, and 0.3 apart, so no member touches another.
            var m = Ball("member" + i, new Vector3(i * 0.3f - 0.8f, 0.5f, 0), 0.1f);
            m.GetComponent<Collider>()!.isTrigger = true;
            Body(m, kinematic: true);
            members.Add(m);
        }
        var physics = World;

        // Each half ends in its own step, so the zone hears six ends and then six begins. No
        // member is inside for two steps running, so no stay adds to the count.
        void Cycle()
        {
            foreach (var m in members) m.SetActive(false);
            physics.Step(0.02f);
            foreach (var m in members) m.SetActive(true);
            physics.Step(0.02f);
        }

        for (int i = 0; i < 5; i++) Cycle();
        // Read after the warm-up, because the first cycle switches the members off before any step
        // has seen them and so has no ends to report.
        int events = heard.events;
        long allocated = Allocations.OnThisThread(() =>
        {
            for (int i = 0; i < 20; i++) Cycle();
        });

        Assert.Equal(0, allocated);
        // every comeback is a new entry into the zone: begin and end each time
        Assert.Equal(events + 20 * 6 * 2, heard.events);
        // The zone has no rigid body, so only the six members count.
        Assert.Equal(6, physics.BodyCount);

        // once destroyed, the parked body leaves the simulation for good
        SceneObject.DestroyImmediate(members[0]);
        // members[0] was destroyed while active; this one is switched off first, so both ways out
        // are covered. Four bodies remain, and five colliders with the zone's.
        members[1].SetActive(false);
        SceneObject.DestroyImmediate(members[1]);
        physics.Step(0.02f);
        Assert.Equal(4, physics.BodyCount);
        Assert.Equal(5, physics.ColliderCount);
    }

    // a level's finish, where the whole crowd bunches in its last second: reloaded, the level
    // makes a new finish collider, whose list must not grow again when the crowd arrives
    [Fact]
    public void A_collider_made_again_at_the_same_path_starts_with_the_room_its_contacts_reached()
    {
        // Has to stay above PairRoom.Least, or the second Play would show enough room even if
        // nothing had been remembered.
        const int crowd = 40;
        var physics = World;
        SceneObject finish = null!;
        var members = new List<SceneObject>();

        void Play()
        {
            finish = Box("finish", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), trigger: true);
            finish.AddComponent<Counter>();
            for (int i = 0; i < crowd; i++)
            {
                // Rows of eight, from x = 20 to 22.8 and z = 0 to 1.6: far from the finish, and
                // 0.4 apart so that the balls do not touch each other.
                var m = Ball("member", new Vector3(20 + i % 8 * 0.4f, 0.5f, i / 8 * 0.4f), 0.1f);
                Body(m, kinematic: true);
                members.Add(m);
            }
            for (int s = 0; s < 3; s++) physics.Step(0.02f);
        }

        void Arrive()
        {
            // The whole crowd lands at x = -1.5 to 1.3 and z = -1 to 0.6, inside a finish that
            // reaches 2 each way, so all 40 contacts begin in one step.
            foreach (var m in members) m.Transform.Position -= new Vector3(21.5f, 0, 1f);
            physics.Step(0.02f);
        }

        void Reload()
        {
            SceneObject.DestroyImmediate(finish);
            foreach (var m in members) SceneObject.DestroyImmediate(m);
            // Without this the next Arrive would also move the destroyed balls.
            members.Clear();
            physics.Step(0.02f);
        }

        Play();
        // On the first play nothing has been reached at this path yet, so the list starts at the
        // least room.
        Assert.Equal(PairRoom.Least, finish.GetComponent<Collider>()!.binding!.Pairs.Capacity);
        Arrive();
        Assert.Equal(crowd, finish.GetComponent<Collider>()!.binding!.Pairs.Count);
        Reload();
        // another collider leaving with a small list is handed out first
        var other = Box("other", new Vector3(-20, 0.5f, 0));
        physics.Step(0.02f);
        SceneObject.DestroyImmediate(other);
        physics.Step(0.02f);

        Play();
        var pairs = finish.GetComponent<Collider>()!.binding!.Pairs;
        // Checked before Arrive: the room must be there before the contacts come, not grow with
        // them.
        Assert.True(pairs.Capacity >= crowd, $"the finish starts with room for {pairs.Capacity} contacts");
        long allocated = Allocations.OnThisThread(Arrive);
        Assert.Equal(crowd, pairs.Count);
        Assert.Equal(0, allocated);
        // "other" stood at x = -20 and touched nothing, so no room is recorded for its path.
        Assert.Equal(0, physics.PairRoom.Reached("other"));
    }
}
