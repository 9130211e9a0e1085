using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class HookOrderTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    static readonly List<string> log = new();

    public HookOrderTests() => log.Clear();
    public void Dispose() => host.Dispose();

    class Probe : Component
    {
        public string id = "";
        protected internal override void OnCreate() => log.Add(id + ".create");
        protected internal override void OnEnable() => log.Add(id + ".enable");
        protected internal override void OnStart() => log.Add(id + ".start");
        protected internal override void OnUpdate() => log.Add(id + ".update");
        protected internal override void OnDisable() => log.Add(id + ".disable");
        protected internal override void OnDestroy() => log.Add(id + ".destroy");
    }

    [Fact]
    public void AddComponent_runs_create_and_enable_inside_the_call_and_start_before_first_update()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        p.id = "a";
        Assert.Equal(new[] { ".create", ".enable" }, log);
        host.Frame();
        Assert.Equal(new[] { ".create", ".enable", "a.start", "a.update" }, log);
    }

    [Fact]
    public void Activating_an_inactive_parent_creates_and_enables_children_top_down()
    {
        SceneObject parent;
        using (host.World.Lifecycle.BeginBuild())
        {
            parent = new SceneObject("p");
            parent.AddComponent<Probe>().id = "p";
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<Probe>().id = "c";
            parent.SetActive(false);
        }
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable", "c.create", "c.enable" }, log);
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>().id = "a";
        host.Frame();
        log.Clear();
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive);
        host.Frame();
        Assert.False(o.IsAlive);
        Assert.Equal(new[] { "a.update", "a.disable", "a.destroy" }, log);
    }
}
