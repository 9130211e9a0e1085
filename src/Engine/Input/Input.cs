using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Input of the current frame, as the platform reported it.</summary>
public static class Input
{
    static InputState S => GameHost.CurrentInput;

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static bool TouchSupported => S.TouchSupported;
    public static bool MousePresent => S.MousePresent;

    public static Vector3 MousePosition => new(S.MousePosition, 0f);
    public static Vector2 MouseScroll => S.MouseScroll;
    public static bool GetMouseButton(int button) => S.MouseHeld(button);
    public static bool GetMouseButtonDown(int button) => S.MousePressed(button);
    public static bool GetMouseButtonUp(int button) => S.MouseReleased(button);

    public static bool GetKey(Key key) => S.KeyHeld(key);
    public static bool GetKeyDown(Key key) => S.KeyPressed(key);
    public static bool GetKeyUp(Key key) => S.KeyReleased(key);
    /// <summary>Any key, mouse button or finger is held.</summary>
    public static bool AnyKey => S.AnyHeld;
    /// <summary>Any key, mouse button or finger went down this frame.</summary>
    public static bool AnyKeyDown => S.AnyPressed;

    public static bool GetButton(string name) => InputSystem.Buttons.GetButton(name);
    public static bool GetButtonDown(string name) => InputSystem.Buttons.GetButtonDown(name);
    public static bool GetButtonUp(string name) => InputSystem.Buttons.GetButtonUp(name);
    public static float GetAxis(string name) => InputSystem.Buttons.GetAxis(name);
    public static float GetAxisRaw(string name) => InputSystem.Buttons.GetAxisRaw(name, S);

    /// <summary>Replaces the virtual button table (null: the built-in one). Bad tables are refused whole.</summary>
    public static void SetButtons(InputButtons? table) => InputSystem.Buttons.Table = table;

    /// <summary>The running platform's name ("Desktop", "Headless").</summary>
    public static string Platform => Application.Platform;
}
