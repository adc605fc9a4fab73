using Engine.Rendering;

namespace Engine;

// The engine's built-in shaders, looked up by name. A material draws the way its shader says.
public sealed class Shader : Object
{
    private static readonly Dictionary<string, Shader> builtIn = new(StringComparer.Ordinal)
    {
        ["Legacy Shaders/Diffuse"] = new("Legacy Shaders/Diffuse", ShaderKind.Lit),
        ["Unlit/Texture"] = new("Unlit/Texture", ShaderKind.Unlit),
        ["Sprites/Default"] = new("Sprites/Default", ShaderKind.Sprite),
        ["Skybox/Panoramic"] = new("Skybox/Panoramic", ShaderKind.SkyPanoramic),
        ["Skybox/Gradient"] = new("Skybox/Gradient", ShaderKind.SkyGradient),
    };

    private Shader(string name, ShaderKind kind)
    {
        this.name = name;
        this.kind = kind;
    }

    public ShaderKind kind { get; }

    public bool isSky => kind is ShaderKind.SkyPanoramic or ShaderKind.SkyGradient;

    public static IReadOnlyCollection<string> builtInNames => builtIn.Keys;

    internal static Shader Diffuse => builtIn["Legacy Shaders/Diffuse"];
    internal static Shader UnlitTexture => builtIn["Unlit/Texture"];

    // Null, with an error that lists the known names, when no built-in shader has that name.
    public static Shader? Find(string name)
    {
        if (name is not null && builtIn.TryGetValue(name, out var shader)) return shader;
        Debug.LogError($"Shader '{name}' is not a built-in shader (known: {string.Join(", ", builtIn.Keys)}).");
        return null;
    }

    // Built-in shaders belong to the engine and are never destroyed.
    internal override void DestroyNow() { }
}
