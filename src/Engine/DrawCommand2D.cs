namespace Engine;

// One item of the screen-space layer, in pixels from the top-left corner of the screen (or of its target).
public sealed record DrawCommand2D(
    DrawKind2D Kind,
    Rect Rect,
    Color Color,
    int Order,
    long Sequence,
    Rect? Clip,
    Texture? Texture = null,
    Rect Uv = default,
    Font? Font = null,
    string? Text = null,
    float Size = 0f,
    float Rotation = 0f,
    float CornerRadius = 0f,
    float LineWidth = 0f,
    RenderTexture? Target = null);
