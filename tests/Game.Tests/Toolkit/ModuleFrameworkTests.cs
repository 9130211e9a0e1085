/*
 * Checks what the toolkit's modules have in common: how they are created from the authoring list,
 * what they are called, how they answer type questions and how their enabled gate behaves. The
 * creation tests look at the root objects of the fixture's world, while the others add modules to
 * scene objects directly. Module methods are called by hand here, without running frames, so each
 * event can be traced to one call.
 */
using Engine.Scenes;
using Quorvel.authoring;
using Quorvel.modules;

namespace Game.Tests.Toolkit;

public class ModuleFrameworkTests : ToolkitFixture
{
    public static TheoryData<string, Type> AuthoringEntries()
    {
        var data = new TheoryData<string, Type>();
        // Entries that do not derive from BaseModule are left out, since the test casts the
        // created component to it.
        foreach (var (name, type) in ModuleAuthoring.Modules)
            if (typeof(BaseModule).IsAssignableFrom(type)) data.Add(name, type);
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoringEntries))]
    public void CreateAsset_makes_one_root_object_with_one_disabled_module(string displayName, Type type)
    {
        // GetMethod does not return inherited static methods, so each listed module type must
        // declare its own public static CreateAsset without parameters.
        type.GetMethod("CreateAsset")!.Invoke(null, null);
        var made = host.World.Lifecycle.Roots.Single();
        Assert.Equal(displayName, made.Name);
        var module = (BaseModule)Assert.Single(made.Components);
        Assert.IsType(type, module);
        Assert.False(module.isEnabled());
    }

    [Fact]
    public void Display_names_are_the_designers_ones()
    {
        // Order, spelling and case all count, including the small h in "hit Module".
        Assert.Equal(new[]
        {
            "Audio Module", "Coins Module", "Custom Module", "hit Module", "Level Manager Module", "Obstacle Module",
            "Particles And Trail Module", "Player Move Module", "Swipe Event Module", "UI Animate Module", "UI Touch Module",
            "Utilities Module", "StateMachine",
        }, ModuleAuthoring.Modules.Select(m => m.DisplayName));
    }

    [Fact]
    public void MakeModule_leaves_one_new_root_with_exactly_one_new_component()
    {
        var before = host.World.Lifecycle.Roots.Count;
        BaseModule.MakeModule<CoinsModule>("Coins Module");
        // Relies on new roots being appended at the end; Single also fails if more than one was
        // made.
        var made = host.World.Lifecycle.Roots.Skip(before).Single();
        Assert.Equal("Coins Module", made.Name);
        Assert.IsType<CoinsModule>(Assert.Single(made.Components));
    }

    [Fact]
    public void Implements_answers_for_the_module_base_not_for_the_concrete_module()
    {
        var coins = new SceneObject("c").AddComponent<CoinsModule>();
        BaseModule plain = new SceneObject("b").AddComponent<CustomModule>();
        // Because plain is declared as BaseModule, the array holds BaseModule references. Even the
        // real CoinsModule answers false for its own type.
        foreach (var m in new[] { coins, plain })
        {
            Assert.True(m.Implements<IModules>());
            Assert.True(m.Implements<BaseModule>());
            Assert.True(m.Implements<Component>());
            Assert.False(m.Implements<CoinsModule>());
            Assert.False(m.Implements<CustomModule>());
        }
    }

    [Fact]
    public void Enable_disable_and_the_gate()
    {
        var m = new SceneObject("m").AddComponent<CoinsModule>();
        Assert.False(m.isEnabled());
        m.Enable();
        Assert.True(m.isEnabled());
        m.Disable();
        Assert.False(m.isEnabled());
    }

    [Fact]
    public void A_custom_module_fires_its_lists_on_every_tick_whatever_the_gate_and_nothing_on_stop()
    {
        var m = new SceneObject("custom").AddComponent<CustomModule>();
        var fired = new List<string>();
        foreach (var name in new[] { "StartEvent", "UpdateEvent", "FixedUpdateEvent", "LateUpdateEvent" })
            Fields.List(m, name).AddListener(() => fired.Add(name));

        // Called before StartModule: the tick events fire although the module is disabled, and
        // ticking does not enable it.
        m.UpdateModule();
        m.FixedUpdateModule();
        m.LateUpdateModule();
        Assert.Equal(new[] { "UpdateEvent", "FixedUpdateEvent", "LateUpdateEvent" }, fired);
        Assert.False(m.isEnabled());

        fired.Clear();
        m.StartModule();
        Assert.True(m.isEnabled());
        Assert.Equal(new[] { "StartEvent" }, fired);

        fired.Clear();
        m.StopModule();
        Assert.False(m.isEnabled());
        Assert.Empty(fired);
    }
}
