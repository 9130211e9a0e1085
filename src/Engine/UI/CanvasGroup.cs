using Engine.Scenes;

namespace Engine.UI;

/// <summary>Fades, locks or makes click-through a whole branch of UI at once.</summary>
public sealed class CanvasGroup : Component
{
    [ContentField] float alpha = 1f;
    [ContentField] bool interactable = true;
    [ContentField] bool blocksRaycasts = true;
    [ContentField] bool ignoreParentGroups;

    /// <summary>Multiplies the alpha of everything below; 0..1.</summary>
    public float Alpha { get => alpha; set => alpha = Math.MathX.Clamp01(value); }
    /// <summary>False makes the buttons below unusable (they show disabled).</summary>
    public bool Interactable { get => interactable; set => interactable = value; }
    /// <summary>False lets the pointer pass through every element below.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Whether the groups at and above an object let its elements be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
