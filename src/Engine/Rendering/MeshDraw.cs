namespace Engine.Rendering;

// One mesh to draw with its world matrix and material; RepeatTexture wraps the texture past 0..1.
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Model, Material Material, bool RepeatTexture = false);
