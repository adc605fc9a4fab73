namespace Engine;

// How a line's texture runs along it: once over the whole line, once per world unit, or once per segment.
public enum LineTextureMode
{
    Stretch,
    Tile,
    RepeatPerSegment,
}
