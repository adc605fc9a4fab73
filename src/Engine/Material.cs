/*
 * Holds a shader, the main colour and texture, and three dictionaries of named properties. The
 * names "_Color" and "_MainTex" are routed to the color and mainTexture properties, so both ways
 * of access see one value, while other names go to the dictionary of their type. The shader is
 * never null, and its kind, together with the colour's alpha, decides what unlit and Transparent
 * report.
 */
namespace Engine;

// Colour, optional texture and named properties of a surface, drawn the way its shader says
// ("Legacy Shaders/Diffuse", lit by the scene's one light, unless another is set).
public sealed class Material : Object
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Shader materialShader = Shader.Diffuse;

    public Material() => name = "Material";

    public Material(Color color) : this() => this.color = color;

    public Material(Shader shader) : this() => this.shader = shader;

    /// <summary>
    /// The dictionaries are copied entry by entry, so later changes to one material's properties
    /// leave the other alone; the textures and the shader themselves stay shared.
    /// </summary>
    public Material(Material source) : this()
    {
        name = source.name;
        materialShader = source.materialShader;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    // Swapping the shader keeps colour, textures and properties.
    public Shader shader
    {
        get => materialShader;
        set => materialShader = value ?? throw new ArgumentNullException(nameof(value), "A material needs a shader.");
    }

    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.one;
    public Vector2 mainTextureOffset { get; set; } = Vector2.zero;

    // Unlit means the shader ignores the scene's light; setting it picks "Unlit/Texture" or "Legacy Shaders/Diffuse".
    public bool unlit
    {
        // Reads true for any kind but Lit, Sprite included. Setting replaces the current shader
        // whatever it was, so writing back the value just read can still change the shader.
        get => materialShader.kind != Rendering.ShaderKind.Lit;
        set => materialShader = value ? Shader.UnlitTexture : Shader.Diffuse;
    }

    /// <summary>
    /// The two built-in names count as present even when mainTexture is null, and so does a texture
    /// name that was set to null.
    /// </summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>
    /// A name that was never set gives Color.clear, whereas the main colour starts white.
    /// </summary>
    public Color GetColor(string name) => name == ColorProperty ? color : colors.GetValueOrDefault(name, Color.clear);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) color = value;
        else colors[name] = value;
    }

    public Texture? GetTexture(string name) => name == MainTextureProperty ? mainTexture : textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTextureProperty) mainTexture = value;
        else textures[name] = value;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>
    /// Only the main colour's alpha counts here, not the texture's: an alpha of 0.5 makes it
    /// transparent, as does a Sprite shader at alpha 1.
    /// </summary>
    internal bool Transparent => color.a < 1f || materialShader.kind == Rendering.ShaderKind.Sprite;
}
