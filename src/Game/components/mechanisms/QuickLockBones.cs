using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>
/// Makes this object's hierarchy copy the pose of <see cref="G"/>'s after every frame (a visible
/// model following a hidden, animated one). The two are matched by their place in the
/// depth-first order, built once before the first frame; subtrees tagged <see cref="Exception"/>
/// are left out of both. The root keeps its own scale.
/// </summary>
public class QuickLockBones : Component
{
    public SceneObject? G;
    /// <summary>A tag: objects with it, and everything below them, are left out of both hierarchies.</summary>
    public string Exception = "";
    [RuntimeOnly] public List<SceneObject> listOfChildren1 = new();
    [RuntimeOnly] public List<SceneObject> listOfChildren2 = new();

    bool reported;

    protected override void OnStart()
    {
        listOfChildren1.Clear();
        listOfChildren2.Clear();
        listOfChildren1.Add(SceneObject);
        GetChildRecursive(SceneObject, listOfChildren1);
        if (G.Alive() is { } source)
        {
            listOfChildren2.Add(source);
            GetChildRecursive(source, listOfChildren2);
        }
    }

    /// <summary>Appends the descendants of <paramref name="obj"/> depth-first, pre-order, skipping tagged subtrees.</summary>
    public void GetChildRecursive(SceneObject? obj, List<SceneObject> listOfChildren)
    {
        if (obj.Alive() is not { } o) return;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.Tag == Exception) continue;
            listOfChildren.Add(child);
            GetChildRecursive(child, listOfChildren);
        }
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < listOfChildren1.Count; i++)
        {
            if (i >= listOfChildren2.Count)
            {
                // the same every frame: said once
                if (!reported) Log.Error($"index {i} out of range: the source hierarchy has {listOfChildren2.Count} bones for {listOfChildren1.Count}", this);
                reported = true;
                return;
            }
            // a destroyed bone on either side leaves its place; the rest stay matched
            if (listOfChildren1[i].Alive() is not { } bone || listOfChildren2[i].Alive() is not { } source) continue;
            var to = bone.Transform;
            var from = source.Transform;
            to.Position = from.Position;
            if (i != 0) to.LocalScale = from.LocalScale;
            to.Rotation = from.Rotation;
        }
    }
}
