/*
 * Bake gives each listed object a new heading about the y axis before any listed surface rebuilds,
 * so the surfaces are built with the objects already turned.
 */
using Engine.Diagnostics;
using Engine.Math;
using Engine.Navigation;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Turns some objects to random headings, then rebuilds navigation surfaces around them.</summary>
public class BakeNavMesh : Component
{
    public NavSurface?[] surfaces = Array.Empty<NavSurface?>();
    public Transform?[] objectsToRotate = Array.Empty<Transform?>();

    public void Bake()
    {
        for (int i = 0; i < objectsToRotate.Length; i++)
        {
            if (objectsToRotate[i].Alive() is not { } t)
            {
                // A dead entry ends the call: earlier objects stay turned and no surface is
                // rebuilt.
                ReportMissing(nameof(Bake), $"objectsToRotate[{i}]");
                return;
            }
            t.LocalRotation = Rotations.Euler(0f, Rng.Range(0, 360), 0f);
        }
        for (int i = 0; i < surfaces.Length; i++)
        {
            if (surfaces[i].Alive() is not { } s)
            {
                // Surfaces before the dead one are already rebuilt; later ones are not.
                ReportMissing(nameof(Bake), $"surfaces[{i}]");
                return;
            }
            s.BuildNavMesh();
        }
    }
}
