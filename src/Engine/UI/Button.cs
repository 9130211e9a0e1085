using Engine.Events;

namespace Engine.UI;

/// <summary>A selectable that invokes its click listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IUiClickHandler
{
    public EventList onClick = new();

    public void OnUiClick(PointerData pointer)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
