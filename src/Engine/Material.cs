namespace Engine;

// Colour and optional texture of a surface; lit by the scene's one light unless unlit.
public sealed class Material : Object
{
    public Material() => name = "Material";

    public Material(Color color) : this() => this.color = color;

    public Material(Material source) : this()
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        unlit = source.unlit;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.one;
    public Vector2 mainTextureOffset { get; set; } = Vector2.zero;
    public bool unlit { get; set; }

    internal bool Transparent => color.a < 1f;
}
