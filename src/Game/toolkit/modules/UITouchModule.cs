using System.Numerics;
using Engine.Events;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Quorvel.modules;

/// <summary>Every frame a finger or the primary button is down, tells whether the pointer is over UI and fires one of two lists.</summary>
public class UITouchModule : BaseModule
{
    public const string DisplayName = "UI Touch Module";

    [ContentField] bool IsTouchingUI = false;
    [ContentField] readonly EventList EventOnTouchingUI = new();
    [ContentField] readonly EventList EventOnNotTouchingUI = new();
    readonly List<UiRaycastHit> hits = new();

    public bool TouchingUI => IsTouchingUI;

    public static void CreateAsset() => MakeModule<UITouchModule>(DisplayName);

    public override void StartModule() => Enable();

    public override void StopModule() => Disable();

    public override void UpdateModule()
    {
        if (!moduleEnabled) return;
        IsTouchingUI = (UiEventSystem.Current?.IsPointerOverUI() ?? false) || IsPointerOverUIObject();
        if (Input.TouchCount == 0 && !Input.GetMouseButton(0)) return;
        if (IsTouchingUI) EventOnTouchingUI.Invoke();
        else EventOnNotTouchingUI.Invoke();
    }

    /// <summary>Casts through every UI element under the pointer (the last touch on a touch screen).</summary>
    public bool IsPointerOverUIObject()
    {
        if (UiEventSystem.Current is not { } events) return false;
        Vector2 at;
        if (Input.TouchCount > 0) at = Input.GetTouch(Input.TouchCount - 1).position;
        else
        {
            var m = Input.MousePosition;
            at = new Vector2(m.X, m.Y);
        }
        hits.Clear();
        events.RaycastAll(at, hits);
        return hits.Count > 0;
    }
}
