using Engine.Content.Binding;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Makes the objects of a tree plan in a world: every object and component first, then every
/// field, all inside one build scope so creation hooks see a complete tree.
/// </summary>
public static class TreeBuilder
{
    /// <summary>Builds the plan; with <paramref name="reuseRoot"/> the first object is that one, emptied.</summary>
    public static SceneObject[] Build(TreePlan plan, World world, SceneObject? reuseRoot = null)
    {
        var slots = plan.Slots;
        var objects = new SceneObject[slots.Length];
        var components = new Component?[slots.Length][];
        var ctx = new BuildContext(objects, components);
        using (world.Lifecycle.BeginBuild())
        {
            for (int i = 0; i < slots.Length; i++)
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
                if (s.Parent >= 0) obj.Transform.SetParent(objects[s.Parent].Transform, false);
                var t = obj.Transform;
                t.LocalPosition = s.Position;
                t.LocalRotation = s.Rotation;
                t.LocalScale = s.Scale;
                objects[i] = obj;

                var plans = s.Components;
                var made = new Component?[plans.Count];
                for (int k = 0; k < plans.Count; k++)
                {
                    try
                    {
                        var c = ComponentFactory.Create(plans[k].Type);
                        if (!plans[k].Enabled) c.Enabled = false;
                        obj.AddComponent(c);
                        made[k] = c;
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, obj, $"creating {plans[k].Type.Name}");
                    }
                }
                components[i] = made;
            }

            for (int i = 0; i < slots.Length; i++)
            {
                var plans = slots[i].Components;
                var made = components[i];
                for (int k = 0; k < plans.Count; k++)
                {
                    var c = made[k];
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
        return objects;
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
}
