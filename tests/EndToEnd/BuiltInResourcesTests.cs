using Engine;

namespace EndToEnd;

// The app's start registers the built-in resources of the package: the map's grid template, the galaxy's
// dotted orbit texture and the scene "Main" the course screens load by name.
public sealed class BuiltInResourcesTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("builtin-resources-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    [Fact]
    public void The_start_registers_the_grid_template_the_orbit_texture_and_the_main_scene()
    {
        using var run = new AppRun(data);
        var grid = Resources.Load<ObjectTemplate>("SquareMap/Prefabs/Quad Grid");
        Assert.NotNull(grid);
        Assert.Equal(LayerMask.NameToLayer("Terrain"), grid.Instantiate().layer);
        var dots = Resources.Load<Texture2D>("dotLine_1");
        Assert.Equal((64, 16), (dots?.width, dots?.height));
        Assert.True(SceneManager.IsSceneRegistered("Main"));
    }
}
