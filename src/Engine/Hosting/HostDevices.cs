using Engine.Audio;
using Engine.Scenes;
using Engine.Services;

namespace Engine.Hosting;

/// <summary>
/// The devices a world plays through, which its platform plugs in when it attaches: the sound
/// output and the vibration motor. None: silent and still.
/// </summary>
public sealed class HostDevices
{
    public IAudioOutput? Audio { get; set; }
    public IHapticsDevice? Haptics { get; set; }

    public static HostDevices Of(World world) => world.GetService(static _ => new HostDevices());

    /// <summary>The current world's devices, or null between hosts.</summary>
    internal static HostDevices? Current => World.CurrentOrNull is { } w ? Of(w) : null;
}
