/*
 * Holds one field per kind of plain value, so that a test can compare each with what the fixture
 * sets.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>Fields of every plain value kind.</summary>
public sealed class Spinner : Component
{
    public enum Mode { Idle, Spin, Wobble }

    /// <summary>
    /// Powers of two let names combine: X and Z give 1 | 4 = 5.
    /// </summary>
    [Flags]
    public enum Axes { None = 0, X = 1, Y = 2, Z = 4 }

    public float speed = 1f;
    public int count;
    public bool on;
    public string label = "";
    public Mode mode;
    public Axes axes;
    public Vector2 offset;
    public Vector3 axis;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public LayerMask mask;
    public List<int> numbers = new();
    public float[] weights = Array.Empty<float>();
    public long big;
    public double precise;
    public int? maybe;
    public Bounds area;
    /// <summary>
    /// Private, so tests read it through Hidden.
    /// </summary>
    [ContentField] float hidden = 0f;
    public float Hidden => hidden;
}
