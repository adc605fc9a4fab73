/*
 * Lists four shape kinds, numbered from Sphere as 0 to Quad as 3.
 */
namespace Engine;

public enum PrimitiveType
{
    Sphere,
    Cube,
    Plane,
    Quad,
}
