namespace Engine.UI;

// What a component on a UI element may answer. The event system sends each event to the
// nearest object, from the topmost element under the pointer up through its parents, that
// has a live component answering it, and to every such component on that object.

public interface IUiPressHandler { void OnUiPress(PointerData pointer); }

/// <summary>The pointer that pressed this element went up, wherever it is now.</summary>
public interface IUiReleaseHandler { void OnUiRelease(PointerData pointer); }

/// <summary>Pressed and released over the same element, without a drag taking the press away.</summary>
public interface IUiClickHandler { void OnUiClick(PointerData pointer); }

public interface IUiEnterHandler { void OnUiEnter(PointerData pointer); }

public interface IUiExitHandler { void OnUiExit(PointerData pointer); }

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IUiDragBeginHandler { void OnUiDragBegin(PointerData pointer); }

/// <summary>Every frame the dragging pointer moves. An element is a drag target when it answers this.</summary>
public interface IUiDragHandler { void OnUiDrag(PointerData pointer); }

public interface IUiDragEndHandler { void OnUiDragEnd(PointerData pointer); }

public interface IUiSelectHandler { void OnUiSelect(); }

public interface IUiDeselectHandler { void OnUiDeselect(); }
