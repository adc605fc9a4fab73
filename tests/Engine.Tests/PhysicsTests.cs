/*
 * Casts rays and lines at colliders placed at known positions and checks which object is hit, how
 * far away and on which layers. Each scene test opens its own host, builds objects, then queries
 * the static Physics class; the layer name test needs no host. Expected distances follow from
 * primitives one unit across, so a cube or sphere centred at z has its near side at z - 0.5.
 */
using Engine;

namespace Engine.Tests;

public class PhysicsTests
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_on_the_asked_layers()
    {
        using var host = Hosts.Fixed();
        var near = GameObject.CreatePrimitive(PrimitiveType.Cube);
        near.transform.position = new Vector3(0, 0, 5);
        near.layer = 8;
        var far = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        far.transform.position = new Vector3(0, 0, 10);
        var ray = new Ray(Vector3.zero, Vector3.forward);

        Assert.True(Physics.Raycast(ray, out var hit, 100f, Physics.AllLayers));
        Assert.Same(near, hit.gameObject);
        // The cube is centred at 5 and reaches 0.5 towards the ray, so its front face is at 4.5.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.True(hit.point == new Vector3(0, 0, 4.5f));
        Assert.True(hit.normal == Vector3.back);

        // The mask has every bit set but bit 8, the near cube's layer, so the ray passes through
        // it and meets the sphere at 10 - 0.5 = 9.5.
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 8)));
        Assert.Same(far, hit.gameObject);
        Assert.Equal(9.5f, hit.distance, 4);

        // The same ray stops at 9, half a unit short of the sphere.
        Assert.False(Physics.Raycast(ray, out _, 9f, ~(1 << 8)));
        Assert.Equal(2, Physics.RaycastAll(ray, 100f, Physics.AllLayers).Length);
    }

    [Fact]
    public void The_default_layers_leave_out_ignore_raycast_and_inactive_or_disabled_colliders()
    {
        using var host = Hosts.Fixed();
        // Three cubes stand in front of the target, each left out for a different reason: its
        // layer, an inactive object, a disabled collider. Hitting the one at 12 shows that all
        // three were passed over.
        var ignored = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ignored.transform.position = new Vector3(0, 0, 3);
        ignored.layer = LayerMask.NameToLayer("Ignore Raycast");
        var hidden = GameObject.CreatePrimitive(PrimitiveType.Cube);
        hidden.transform.position = new Vector3(0, 0, 6);
        hidden.SetActive(false);
        var disabled = GameObject.CreatePrimitive(PrimitiveType.Cube);
        disabled.transform.position = new Vector3(0, 0, 9);
        disabled.GetComponent<Collider>()!.enabled = false;
        var target = GameObject.CreatePrimitive(PrimitiveType.Cube);
        target.transform.position = new Vector3(0, 0, 12);
        Assert.True(Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        Assert.Same(target, hit.gameObject);
        Assert.Equal(Physics.DefaultRaycastLayers, ~(1 << 2));
    }

    [Fact]
    public void Rotated_and_scaled_boxes_and_flat_meshes_are_hit_where_they_are()
    {
        using var host = Hosts.Fixed();
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        box.transform.position = new Vector3(0, 0, 10);
        box.transform.rotation = Quaternion.Euler(0, 45, 0);
        box.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out var hit));
        // The corner of a 2-unit cube turned 45 degrees reaches sqrt(2) towards the ray.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);

        // The plane is 100 units to the side, clear of the box. The ray comes down 2 units off its
        // centre, so the hit depends on the plane's extent and not just on its middle, and a mesh
        // with no thickness must still be hit.
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.position = new Vector3(100, 0, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(100, 10, 2), Vector3.down), out hit));
        Assert.Same(ground, hit.gameObject);
        Assert.Equal(10f, hit.distance, 3);
    }

    [Fact]
    public void Layer_masks_are_built_from_names()
    {
        LayerMask.DefineLayer(12, "Ground");
        Assert.Equal(12, LayerMask.NameToLayer("Ground"));
        // Each name sets the bit of its layer number: 12 gives 4096 and 5 gives 32, together 4128.
        Assert.Equal((1 << 12) | (1 << 5), LayerMask.GetMask("Ground", "UI"));
        Assert.Equal("Ground", LayerMask.LayerToName(12));
        // An unknown name gives -1, which is not a layer number, so check for it before shifting
        // by the result.
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing here"));
    }

    [Fact]
    public void A_linecast_finds_what_lies_between_two_points_on_the_asked_layers()
    {
        using var host = Hosts.Fixed();
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.transform.position = new Vector3(0, 0, 5);
        wall.layer = 9;

        Assert.True(Physics.Linecast(Vector3.zero, new Vector3(0, 0, 10), out var hit, 1 << 9));
        Assert.Same(wall, hit.gameObject);
        Assert.Equal(4.5f, hit.distance, 4);
        // The line ends before the wall, runs on other layers, or has no length.
        Assert.False(Physics.Linecast(Vector3.zero, new Vector3(0, 0, 4)));
        Assert.False(Physics.Linecast(Vector3.zero, new Vector3(0, 0, 10), 1 << 8));
        // Both ends are the centre of the wall, so there is no direction to follow and nothing is
        // reported even though the point lies inside the collider.
        Assert.False(Physics.Linecast(new Vector3(0, 0, 5), new Vector3(0, 0, 5)));
        // From the far side the near face is the other one.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 10), Vector3.zero, out hit));
        // Coming back from 10, the first face met is at 5.5, again 4.5 away.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.True(hit.point == new Vector3(0, 0, 5.5f));
    }
}
