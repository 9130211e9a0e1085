/*
 * Holds motion settings as value-type fields; it declares no update hook, so it moves nothing
 * itself.
 */
using System.Numerics;
using Engine.Scenes;

namespace Game.App.BenchScenes;

/// <summary>A typical motion component: plain values only.</summary>
public sealed class ContentBenchMover : Component
{
    public enum Path { Line, Loop, PingPong }

    public float speed = 1f;
    public Vector3 direction = Vector3.UnitZ;
    /// <summary>
    /// Starts as Line, the enum's zero value.
    /// </summary>
    public Path path;
    public bool loop;
    public int steps;
}
