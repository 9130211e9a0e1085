namespace Engine.Rendering;

/// <summary>
/// Built-in meshes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 2 high and 1 wide,
/// plane 10 x 10 on XZ facing up, quad 1 x 1 on XY facing -z (towards a camera looking down +z).
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
