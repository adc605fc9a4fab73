using Engine;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// Scene files and object templates come in bundles. Reading one checks it whole and refuses it with a
// FormatException naming the file and the field (the scene loader and the bundle decoder catch exactly
// that); a file that passes the check must then build without throwing.
public sealed class SceneFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });

    public void Dispose() => host.Dispose();

    private static byte[][] Scenes() =>
    [
        Samples.Content("resources/Main.vessa"),
        Samples.Content("game/Scenes/tree.vessa"),
        Samples.Content("game/Scenes/star.vessa"),
        Samples.Content("course/Scenes/CourseDemo.vessa"),
    ];

    [Fact]
    public void A_damaged_scene_file_is_refused_whole_or_builds() =>
        Fuzzing.Run("scene", Scenes(), text: true, BuildScene, e => e is FormatException, output);

    [Fact]
    public void A_damaged_object_template_is_refused_or_makes_objects() =>
        Fuzzing.Run("template", [Samples.Content("resources/SquareMap/Prefabs/Quad Grid.tessel"), .. Scenes().Select(AsTemplate)],
            text: true, MakeFromTemplate, e => e is FormatException, output);

    private static bool BuildScene(byte[] bytes)
    {
        var scene = SceneFile.Parse(System.Text.Encoding.UTF8.GetString(bytes), "fuzz.vessa");
        var active = SceneManager.GetActiveScene();
        scene.Build(active);
        foreach (var root in active.GetRootGameObjects()) Engine.Object.DestroyImmediate(root);
        return true;
    }

    private static bool MakeFromTemplate(byte[] bytes)
    {
        var template = ObjectTemplate.Parse(bytes, "fuzz");
        Engine.Object.DestroyImmediate(template.Instantiate());
        return true;
    }

    // The first object of a scene file, as a template of its own.
    private static byte[] AsTemplate(byte[] scene)
    {
        using var document = System.Text.Json.JsonDocument.Parse(scene);
        return System.Text.Encoding.UTF8.GetBytes(document.RootElement.GetProperty("objects")[0].GetRawText());
    }
}
