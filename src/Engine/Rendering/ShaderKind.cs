namespace Engine.Rendering;

// How a backend draws a material: lit by the scene's light, as is, as a blended sprite, or as a sky backdrop.
public enum ShaderKind
{
    Lit,
    Unlit,
    Sprite,
    SkyPanoramic,
    SkyGradient,
}
