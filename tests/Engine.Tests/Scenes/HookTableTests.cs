/*
 * Checks that HookTable, the Hooks flags and the virtual methods of Component stay in step. Every
 * overrides each hook and records the method name and argument it was called with. The theory
 * takes one flag at a time, looks up its row, finds the named method by reflection, dispatches the
 * row on a fresh Every and compares what was heard. The fact then compares the table with
 * Component as a whole, which catches a virtual without a row.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class HookTableTests
{
    // overrides every hook and notes which method ran
    sealed class Every : Component
    {
        public string? heard;
        public object? arg;
        /// <summary>
        /// CallerMemberName fills in the name of the override that called, so heard can be compared
        /// directly with the method name in the row. Passing that name by hand would let a wrong
        /// dispatch go unnoticed.
        /// </summary>
        void Heard(object? a = null, [CallerMemberName] string method = "") => (heard, arg) = (method, a);

        protected internal override void OnCreate() => Heard();
        protected internal override void OnEnable() => Heard();
        protected internal override void OnStart() => Heard();
        protected internal override void OnUpdate() => Heard();
        protected internal override void OnLateUpdate() => Heard();
        protected internal override void OnPhysicsStep() => Heard();
        protected internal override void OnDisable() => Heard();
        protected internal override void OnDestroy() => Heard();
        protected internal override void OnQuit() => Heard();
        protected internal override void OnTriggerBegin(Collider other) => Heard(other);
        protected internal override void OnTriggerStay(Collider other) => Heard(other);
        protected internal override void OnTriggerEnd(Collider other) => Heard(other);
        protected internal override void OnCollisionBegin(Collision collision) => Heard(collision);
        protected internal override void OnCollisionStay(Collision collision) => Heard(collision);
        protected internal override void OnCollisionEnd(Collision collision) => Heard(collision);
        protected internal override void OnPointerDown() => Heard();
        protected internal override void OnPointerDrag() => Heard();
        protected internal override void OnPointerUp() => Heard();
        protected internal override void OnEditorDraw(EditorDrawing draw) => Heard(draw);
    }

    public static TheoryData<Hooks> EveryHook()
    {
        var data = new TheoryData<Hooks>();
        // None stands for no hook and has no row to look up, so it is left out; a newly added flag
        // gets its own test case without any change here.
        foreach (var h in Enum.GetValues<Hooks>())
            if (h != Hooks.None) data.Add(h);
        return data;
    }

    [Theory, MemberData(nameof(EveryHook))]
    public void Every_hook_has_its_row_naming_a_virtual_of_the_base_and_a_dispatch_that_calls_it(Hooks hook)
    {
        var entry = HookTable.Of(hook);
        Assert.Equal(hook, entry.Hook);
        // The hooks are protected internal, which reflection counts as non-public; without that
        // flag the lookup would give null.
        var method = typeof(Component).GetMethod(entry.Method, BindingFlags.Instance | BindingFlags.NonPublic);
        Assert.NotNull(method);
        Assert.True(method!.IsVirtual);

        var every = new Every();
        // SingleOrDefault throws on two or more parameters, so a hook may take one argument at
        // most.
        var parameter = method.GetParameters().SingleOrDefault()?.ParameterType;
        object? arg = parameter is null ? null
            : parameter == typeof(Collider) ? new BoxCollider()
            : RuntimeHelpers.GetUninitializedObject(parameter);
        entry.Dispatch(every, arg);
        Assert.Equal(entry.Method, every.heard);
        Assert.Same(arg, every.arg);
    }

    [Fact]
    public void Rows_are_one_per_hook_and_the_base_has_no_hook_outside_the_table()
    {
        // One is taken off for None. Distinct hides repeated rows here, but a repeat would
        // lengthen the sorted name list compared below.
        Assert.Equal(Enum.GetValues<Hooks>().Length - 1, HookTable.Entries.Select(e => e.Hook).Distinct().Count());
        var virtuals = typeof(Component).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(m => m.IsVirtual && m.Name.StartsWith("On") && m.DeclaringType == typeof(Component))
            .Select(m => m.Name).Order();
        Assert.Equal(virtuals, HookTable.Entries.Select(e => e.Method).Order());
        // Every overrides all hooks, so its mask must equal all rows joined with OR. A new hook
        // needs an override in Every too, or this fails.
        Assert.Equal(HookTable.Entries.Aggregate(Hooks.None, (all, e) => all | e.Hook), HookTable.Of(typeof(Every)));
    }
}
