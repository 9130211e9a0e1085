using Engine.Hosting;

namespace Engine.Input;

/// <summary>Hooks the virtual buttons of a host into the input phase of its frame loop.</summary>
public static class InputSystem
{
    public static void Install(GameHost host)
    {
        var buttons = host.World.GetService(_ => new VirtualButtons());
        host.AddSystem(FramePhase.VirtualButtons, () => buttons.Advance(host.Input, host.World.Clock.UnscaledDeltaTime));
    }

    /// <summary>The running host's virtual buttons (a fresh table when no host runs).</summary>
    public static VirtualButtons Buttons =>
        GameHost.Current?.World.GetService(_ => new VirtualButtons()) ?? fallback;

    static readonly VirtualButtons fallback = new();
}
