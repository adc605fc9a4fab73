namespace Engine;

// Draws the object's MeshFilter mesh with its material through every camera whose mask holds its layer.
public sealed class MeshRenderer : Behaviour
{
    public Material? sharedMaterial { get; set; }

    // The renderer's own material, made on first use (so changing it touches no other renderer).
    public Material material
    {
        get => sharedMaterial ??= new Material();
        set => sharedMaterial = value;
    }

    public int sortingOrder { get; set; }

    public Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            return mesh is null ? new Bounds(transform.position, Vector3.zero) : WorldBounds.Of(transform, mesh.bounds);
        }
    }

    internal override void OnAttached() => World.Current.Renderers.Add(this);
    internal override void OnDetached() => World.Current.Renderers.Remove(this);
}
