/*
 * Chooses one of two texture wrap modes; Repeat is the default value.
 */
namespace Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
