using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Input of the current frame, as the platform reported it.</summary>
public static class Input
{
    static InputState S => GameHost.CurrentInput;

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool TouchSupported => S.TouchSupported;

    public static Vector3 MousePosition => new(S.MousePosition, 0f);
    public static Vector2 MouseScroll => S.MouseScroll;
    public static bool GetMouseButton(int button) => S.MouseHeld(button);
    public static bool GetMouseButtonDown(int button) => S.MousePressed(button);
    public static bool GetMouseButtonUp(int button) => S.MouseReleased(button);

    public static bool GetKey(Key key) => S.KeyHeld(key);
    public static bool GetKeyDown(Key key) => S.KeyPressed(key);
    public static bool GetKeyUp(Key key) => S.KeyReleased(key);
    public static bool AnyKey => S.AnyHeld;
}
