using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Answers every pointer event and writes "name.event" lines to a shared journal.</summary>
public sealed class Probe : Component, IUiPressHandler, IUiReleaseHandler, IUiClickHandler, IUiEnterHandler, IUiExitHandler,
    IUiDragBeginHandler, IUiDragHandler, IUiDragEndHandler
{
    public static readonly List<string> Journal = new();

    public void OnUiPress(PointerData p) => Journal.Add(Name + ".press");
    public void OnUiRelease(PointerData p) => Journal.Add(Name + ".release");
    public void OnUiClick(PointerData p) => Journal.Add(Name + ".click");
    public void OnUiEnter(PointerData p) => Journal.Add(Name + ".enter");
    public void OnUiExit(PointerData p) => Journal.Add(Name + ".exit");
    public void OnUiDragBegin(PointerData p) => Journal.Add(Name + ".begin");
    public void OnUiDrag(PointerData p) => Journal.Add(Name + ".drag");
    public void OnUiDragEnd(PointerData p) => Journal.Add(Name + ".end");
}

/// <summary>Only hears clicks, so a press goes to it through the click fallback.</summary>
public sealed class ClickOnly : Component, IUiClickHandler
{
    public void OnUiClick(PointerData p) => Probe.Journal.Add(Name + ".click");
}

/// <summary>A drag area that hears nothing but the drag events.</summary>
public sealed class DragOnly : Component, IUiDragBeginHandler, IUiDragHandler, IUiDragEndHandler
{
    public void OnUiDragBegin(PointerData p) => Probe.Journal.Add($"{Name}.begin@{p.Position.X:0}");
    public void OnUiDrag(PointerData p) => Probe.Journal.Add($"{Name}.drag@{p.Position.X:0}");
    public void OnUiDragEnd(PointerData p) => Probe.Journal.Add($"{Name}.end@{p.Position.X:0}");
}

/// <summary>Hears presses, releases, clicks and hover, but no drag.</summary>
public sealed class Tapper : Component, IUiPressHandler, IUiReleaseHandler, IUiClickHandler, IUiEnterHandler, IUiExitHandler
{
    public void OnUiPress(PointerData p) => Probe.Journal.Add(Name + ".press");
    public void OnUiRelease(PointerData p) => Probe.Journal.Add(Name + ".release");
    public void OnUiClick(PointerData p) => Probe.Journal.Add(Name + ".click");
    public void OnUiEnter(PointerData p) => Probe.Journal.Add(Name + ".enter");
    public void OnUiExit(PointerData p) => Probe.Journal.Add(Name + ".exit");
}
