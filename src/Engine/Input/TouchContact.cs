using System.Numerics;

namespace Engine.Input;

/// <summary>A finger the device reports this frame: its id and where it is, in pixels (origin bottom left).</summary>
public readonly record struct TouchContact(int Id, Vector2 Position);
