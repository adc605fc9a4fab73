/*
 * Texture sampling choices, numbered from zero, so an unset field reads as Point.
 */
namespace Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
