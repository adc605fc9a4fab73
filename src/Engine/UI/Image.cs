namespace Engine.UI;

// The engine's own screen picture: a sprite drawn on the 2D layer in a rectangle whose top-left corner is the
// object's position, in screen pixels from the top-left. SetNativeSize makes the rectangle the sprite's size.
public sealed class Image : Behaviour
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public Vector2 size { get; set; } = new(100, 100);
    public int order { get; set; }

    public void SetNativeSize()
    {
        if (sprite is { } s && s) size = new Vector2(s.rect.width, s.rect.height);
    }

    protected override void LateUpdate()
    {
        if (sprite is not { } s || !s || !s.texture) return;
        var p = transform.position;
        Draw2D.Texture(s.texture, new Rect(p.x, p.y, size.x, size.y), color, order, s.textureRect01);
    }
}
