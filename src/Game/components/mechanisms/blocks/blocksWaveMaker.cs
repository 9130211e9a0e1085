using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>Hops every block that has a same-coloured neighbour, row by row from the bottom row up.</summary>
public class blocksWaveMaker : Component
{
    public const float HopHeight = 1.5f;
    public const float HopTime = 0.5f;

    public blocksMachine? blocksMachine;
    public SceneObject?[] blocks = Array.Empty<SceneObject?>();
    /// <summary>Seconds between rows.</summary>
    public float waveTime;
    public bool enableWave = true;
    public EventList endEvent = new();

    public void MakeWave()
    {
        if (enableWave) StartRoutine(WaveMake());
    }

    public void SetWaveBool(bool b) => enableWave = b;

    public IEnumerator WaveMake()
    {
        // without a grid the wave ends at once
        int rows = Require(blocksMachine, nameof(WaveMake))?.rows ?? 0;
        for (int i = rows; i >= 1; i--)
        {
            foreach (var g in blocks)
            {
                if (g.Alive()?.GetComponent<Blocks>() is not { } b || b.Point is not { } at) continue;
                if (at.row == i && b.NeighborWith != 0)
                    g!.Transform.JumpTo(g.Transform.Position, HopHeight, 1, HopTime);
            }
            yield return Engine.Timing.Wait.Seconds(waveTime);
        }
        endEvent.Invoke();
    }
}
