using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class ContactEventTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    TriggerOrCollisionEvents Filter(AllTags tag)
    {
        var t = new SceneObject("filter").AddComponent<TriggerOrCollisionEvents>();
        TestKit.SetField(t, "allTags", tag);
        return t;
    }

    static Collider Other(string tag) => new SceneObject("other") { Tag = tag }.AddComponent<BoxCollider>();

    [Theory]
    [InlineData(AllTags.Player, "Player", true)]
    [InlineData(AllTags.Player, "Ramp", false)]
    [InlineData(AllTags.Player, "player", false)]
    [InlineData(AllTags.BossWeapon, "BossWeapon", true)]
    [InlineData(AllTags.None, "Untagged", false)]
    public void Trigger_contacts_fire_only_for_the_chosen_tag(AllTags tag, string otherTag, bool fires)
    {
        var t = Filter(tag);
        var entered = new List<Collider>();
        var left = new List<Collider>();
        Fired.On(t.trigEnter, entered);
        Fired.On(t.trigExit, left);
        var other = Other(otherTag);

        ((Component)t).OnTriggerBegin(other);
        ((Component)t).OnTriggerEnd(other);

        Assert.Equal(fires ? new[] { other } : Array.Empty<Collider>(), entered);
        Assert.Equal(fires ? new[] { other } : Array.Empty<Collider>(), left);
    }

    [Theory]
    [InlineData("Gap", true)]
    [InlineData("Ramp", false)]
    public void Collision_begin_fires_with_the_record_for_the_chosen_tag(string otherTag, bool fires)
    {
        var t = Filter(AllTags.Gap);
        var records = new List<Collision>();
        Fired.On(t.colEnter, records);
        var other = Other(otherTag);
        var hit = new Collision { Collider = other, SceneObject = other.SceneObject };

        ((Component)t).OnCollisionBegin(hit);

        Assert.Equal(fires ? new[] { hit } : Array.Empty<Collision>(), records);
    }

    [Fact]
    public void The_When_operations_bypass_the_tag_test()
    {
        var t = Filter(AllTags.Player);
        var entered = new List<Collider>();
        Fired.On(t.trigEnter, entered);
        var other = Other("Ramp");
        t.WhenTrigEnter(other);
        Assert.Equal(new[] { other }, entered);
    }

    [Theory]
    [InlineData(AllTags.None, "None")]
    [InlineData(AllTags.Player, "Player")]
    [InlineData(AllTags.CollidingObstacle, "CollidingObstacle")]
    public void CurrentString_is_the_value_name(AllTags tag, string expected) =>
        Assert.Equal(expected, Filter(tag).CurrentString);
}
