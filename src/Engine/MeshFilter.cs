/*
 * Holds the object's mesh; mesh and sharedMesh are one reference, never copied.
 */
namespace Engine;

public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
