using Engine.Content.Binding;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Makes the objects of a tree plan in a world: every object and component first, then every
/// field, all inside one build scope so creation hooks see a complete tree. A scene build
/// leaves the inside of each inactive object unmade (its components and descendants) until
/// something needs it: its activation, a look at its components or children, a copy, or a
/// reference from an object being made. A scene with many levels placed inactive then builds
/// only the level that is played.
/// </summary>
public static class TreeBuilder
{
    /// <summary>Builds the plan; with <paramref name="reuseRoot"/> the first object is that one, emptied.</summary>
    public static SceneObject[] Build(TreePlan plan, World world, SceneObject? reuseRoot = null, bool deferInactive = false)
    {
        var run = new Run(plan, world, deferInactive);
        using (world.Lifecycle.BeginBuild())
        {
            var made = new List<int>(plan.Slots.Length);
            run.MakeObjects(0, plan.Slots.Length, reuseRoot, made);
            run.SetFields(made);
        }
        return run.Objects;
    }

    /// <summary>Fills an asset's fields from its plan.</summary>
    public static void Bind(Asset asset, AssetPlan plan)
    {
        foreach (var b in plan.Assigns)
        {
            try { b.Assign.Apply(asset, BuildContext.Empty, b.Offset); }
            catch (Exception ex) { Log.Exception(ex, null, $"asset '{asset.Name}' field {b.Assign.Member}"); }
        }
    }

    static void Empty(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) SceneObject.DestroyImmediate(c);
        obj.Transform.LocalPosition = default;
    }

    /// <summary>One build of a plan; kept alive by the objects whose inside is still unmade.</summary>
    sealed class Run : IDeferredSlots
    {
        readonly SlotPlan[] slots;
        readonly World world;
        readonly bool defer;
        readonly int[] end;
        // the inactive object whose unmade inside holds this slot's components, or -1
        readonly int[] waitingOn;

        public SceneObject[] Objects { get; }
        readonly Component?[][] components;
        readonly BuildContext ctx;

        public Run(TreePlan plan, World world, bool defer)
        {
            slots = plan.Slots;
            this.world = world;
            this.defer = defer;
            Objects = new SceneObject[slots.Length];
            components = new Component?[slots.Length][];
            end = SubtreeEnds(slots);
            waitingOn = new int[slots.Length];
            Array.Fill(waitingOn, -1);
            ctx = defer ? new BuildContext(Objects, components, this) : new BuildContext(Objects, components);
        }

        // slots are laid out depth first: a subtree is the run of slots up to its end
        static int[] SubtreeEnds(SlotPlan[] slots)
        {
            var end = new int[slots.Length];
            for (int i = 0; i < slots.Length; i++) end[i] = i + 1;
            for (int i = slots.Length - 1; i >= 0; i--)
                if (slots[i].Parent >= 0 && end[i] > end[slots[i].Parent]) end[slots[i].Parent] = end[i];
            return end;
        }

        bool Deferrable(int i) => defer && !slots[i].Active && (end[i] > i + 1 || slots[i].Components.Count > 0 || slots[i].Deferred is not null);

        /// <summary>Makes the objects and components of slots [from, to), leaving the inside of inactive ones for later.</summary>
        public void MakeObjects(int from, int to, SceneObject? reuseRoot, List<int> made)
        {
            for (int i = from; i < to; i++)
            {
                var s = slots[i];
                SceneObject obj;
                if (i == 0 && reuseRoot is not null)
                {
                    obj = reuseRoot;
                    Empty(obj);
                    obj.Name = s.Name;
                    obj.SetActive(s.Active);
                }
                else
                {
                    obj = new SceneObject(world, s.Name);
                    if (!s.Active) obj.SetActive(false);
                }
                obj.Tag = s.Tag;
                obj.Layer = s.Layer;
                if (s.Parent >= 0) obj.Transform.SetParent(Objects[s.Parent].Transform, false);
                var t = obj.Transform;
                t.LocalPosition = s.Position;
                t.LocalRotation = s.Rotation;
                t.LocalScale = s.Scale;
                Objects[i] = obj;

                if (Deferrable(i) && !(i == 0 && reuseRoot is not null))
                {
                    for (int j = i; j < end[i]; j++) waitingOn[j] = i;
                    int root = i;
                    obj.unbuilt = () => MakeInside(root);
                    i = end[i] - 1;
                    continue;
                }
                MakeComponents(i, obj);
                made.Add(i);
                if (s.Deferred is { } later) MakeTemplate(later, obj);
            }
        }

        /// <summary>Compiles an instance's template now and makes its inside on the instance's root.</summary>
        void MakeTemplate(DeferredTemplate template, SceneObject root)
        {
            TreePlan? plan;
            try { plan = template.Open(); }
            catch (Exception ex)
            {
                Log.Exception(ex, root, $"compiling {template.File}");
                return;
            }
            if (plan is null || plan.Slots.Length == 0)
            {
                Log.Error($"{template.File} could not be made: see the errors above", root);
                return;
            }
            // the root's name, place and state were set from the check's record and the including file
            var inside = new Run(plan, world, defer);
            inside.Objects[0] = root;
            var made = new List<int>(plan.Slots.Length) { 0 };
            inside.MakeComponents(0, root);
            inside.MakeObjects(1, plan.Slots.Length, null, made);
            inside.SetFields(made);
        }

        void MakeComponents(int i, SceneObject obj)
        {
            var plans = slots[i].Components;
            var list = new Component?[plans.Count];
            for (int k = 0; k < plans.Count; k++)
            {
                try
                {
                    var c = ComponentFactory.Create(plans[k].Type);
                    if (!plans[k].Enabled) c.Enabled = false;
                    obj.AddComponent(c);
                    list[k] = c;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, obj, $"creating {plans[k].Type.Name}");
                }
            }
            components[i] = list;
        }

        public void SetFields(List<int> made)
        {
            foreach (int i in made)
            {
                var plans = slots[i].Components;
                var list = components[i];
                for (int k = 0; k < plans.Count; k++)
                {
                    var c = list[k];
                    if (c is null) continue;
                    var assigns = plans[k].Assigns;
                    for (int a = 0; a < assigns.Count; a++)
                    {
                        var b = assigns[a];
                        try { b.Assign.Apply(c, ctx, b.Offset); }
                        catch (Exception ex) { Log.Exception(ex, c, $"setting {b.Assign.Member}"); }
                    }
                }
            }
        }

        /// <summary>Makes the components and descendants of an inactive object left unmade.</summary>
        void MakeInside(int root)
        {
            var obj = Objects[root];
            obj.unbuilt = null;
            if (obj.destroyed) return;
            for (int j = root; j < end[root]; j++)
                if (waitingOn[j] == root) waitingOn[j] = -1;
            using (world.Lifecycle.BeginBuild())
            {
                var made = new List<int>(end[root] - root) { root };
                MakeComponents(root, obj);
                if (slots[root].Deferred is { } later) MakeTemplate(later, obj);
                MakeObjects(root + 1, end[root], null, made);
                SetFields(made);
            }
        }

        public void Need(int slot)
        {
            // an inactive object inside another one is left unmade again when the outer one is made
            for (int guard = 0; guard < slots.Length && waitingOn[slot] >= 0; guard++)
                Objects[waitingOn[slot]].EnsureBuilt();
        }
    }
}
