using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// How many voices of each clip a world has started in its current frame. A crowd hitting a wall
/// asks for the same clip dozens of times in one frame; past a few the copies only add up to
/// one louder, clipped note, so the rest stay silent.
/// </summary>
internal sealed class VoiceBudget
{
    readonly Dictionary<AudioClip, int> started = new(ReferenceEqualityComparer.Instance);
    readonly World world;
    int frame = -1;

    VoiceBudget(World world) => this.world = world;

    public static VoiceBudget Of(World world) => world.GetService(static w => new VoiceBudget(w));

    /// <summary>Counts a start of <paramref name="clip"/>; false once the clip has had its voices this frame.</summary>
    public bool TryStart(AudioClip clip)
    {
        int now = world.Clock.FrameCount;
        if (now != frame)
        {
            frame = now;
            started.Clear();
        }
        started.TryGetValue(clip, out int n);
        if (n >= Sound.VoicesPerClipPerFrame) return false;
        started[clip] = n + 1;
        return true;
    }
}
