using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A UI element the player can use: pressing it selects it (when interactable), and its
/// target graphic is tinted for the normal, hover, pressed, selected and disabled states.
/// </summary>
public class Selectable : Component, IUiPressHandler, IUiReleaseHandler, IUiEnterHandler, IUiExitHandler, IUiSelectHandler, IUiDeselectHandler
{
    public enum TransitionKind { None, ColorTint }

    [ContentField] bool interactable = true;
    [ContentField] TransitionKind transition = TransitionKind.ColorTint;
    [ContentField] Graphic? targetGraphic;
    [ContentField] ColorBlock colors = new();

    bool pressed, hovered, selected;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            ShowState(false);
        }
    }

    public TransitionKind Transition { get => transition; set { transition = value; ShowState(true); } }

    /// <summary>The graphic tinted by the state; the one on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ?? GetComponent<Graphic>();
        set { targetGraphic = value; ShowState(true); }
    }

    public ColorBlock Colors { get => colors; set { colors = value ?? new ColorBlock(); ShowState(true); } }

    /// <summary>Interactable, enabled and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (selected) return SelectionState.Selected;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the selected object of the UI event system.</summary>
    public void Select() => UiEventSystem.Current?.SetSelected(SceneObject);

    protected internal override void OnEnable() => ShowState(true);

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        if (transition == TransitionKind.ColorTint) TargetGraphic?.CrossFadeTint(Math.Color.White, 0f);
    }

    public virtual void OnUiPress(PointerData pointer)
    {
        if (!IsInteractable()) return;
        pressed = true;
        Select();
        ShowState(false);
    }

    public virtual void OnUiRelease(PointerData pointer)
    {
        pressed = false;
        ShowState(false);
    }

    public virtual void OnUiEnter(PointerData pointer)
    {
        hovered = true;
        ShowState(false);
    }

    public virtual void OnUiExit(PointerData pointer)
    {
        hovered = false;
        ShowState(false);
    }

    public virtual void OnUiSelect()
    {
        selected = true;
        ShowState(false);
    }

    public virtual void OnUiDeselect()
    {
        selected = false;
        ShowState(false);
    }

    /// <summary>Catches changes no event reports (a canvas group locking it); a no-op when the look is current.</summary>
    internal void RefreshLook() => ShowState(false);

    void ShowState(bool instant)
    {
        if (transition != TransitionKind.ColorTint || Owner is null) return;
        TargetGraphic?.CrossFadeTint(colors.For(State), instant ? 0f : colors.fadeDuration);
    }
}
