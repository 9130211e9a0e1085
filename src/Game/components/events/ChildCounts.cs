using Engine.Scenes;

namespace Game.components.events;

/// <summary>Direct-child tallies shared by the child counters and watchers.</summary>
internal static class ChildCounts
{
    /// <summary>Direct children by their own flag, so a child of a hidden parent still counts.</summary>
    public static int Active(Transform t)
    {
        int n = 0;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) n++;
        return n;
    }
}
