using EngineInput = Engine.Input.Input;
using Touch = Engine.Input.Touch;

namespace Game.player.InputWrapper;

/// <summary>
/// Touches for game code, also where there is no touch screen: there a single touch is
/// simulated from the primary mouse button. Touch-driven code asks this, never the engine.
/// </summary>
public static class InputController
{
    public static bool touchSupported => EngineInput.TouchSupported;

    /// <summary>The current mouse-simulated touch, or null.</summary>
    public static Touch? fakeTouch => MouseTouch.Shared.Current;

    public static int TouchCount => touchSupported ? EngineInput.TouchCount : fakeTouch.HasValue ? 1 : 0;

    /// <summary>Without touch support the simulated touch, whatever the index; test <see cref="TouchCount"/> first.</summary>
    public static Touch GetTouch(int index)
    {
        if (touchSupported) return EngineInput.GetTouch(index);
        return fakeTouch ?? throw new InvalidOperationException("There is no touch: the mouse button is not in use (check TouchCount first)");
    }

    public static Touch[] Touches
    {
        get
        {
            if (touchSupported)
            {
                var all = EngineInput.Touches;
                var copy = new Touch[all.Count];
                for (int i = 0; i < copy.Length; i++) copy[i] = all[i];
                return copy;
            }
            return fakeTouch is { } t ? new[] { t } : Array.Empty<Touch>();
        }
    }

    public static bool GetButton(string buttonName) => EngineInput.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => EngineInput.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => EngineInput.GetButtonUp(buttonName);

    public static bool GetMouseButton(int button) => EngineInput.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => EngineInput.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => EngineInput.GetMouseButtonUp(button);
}
