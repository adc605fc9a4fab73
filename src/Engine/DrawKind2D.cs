/*
 * Tells which shape a DrawCommand2D describes; each Draw2D drawing method submits one kind.
 */
namespace Engine;

public enum DrawKind2D
{
    Rect,
    Outline,
    Ellipse,
    Texture,
    Text,
}
