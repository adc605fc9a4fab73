/*
 * Boot registers Build as the scene's builder and then loads that scene by name. Build places the
 * camera, the ground, three shapes and the caption, with Shape doing the work the shapes share,
 * including the Spin that keeps them turning.
 */
using Engine;

namespace Desktop;

// The shapes demo: a few lit shapes under a camera and a line of Chinese text.
[Demo("shapes")]
public sealed class TestSceneBoot : IBoot
{
    public const string SceneName = "TestScene";

    public void Boot()
    {
        // The name must be registered before it is loaded.
        SceneManager.RegisterScene(SceneName, _ => Build());
        SceneManager.LoadScene(SceneName);
    }

    private static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        camera.transform.position = new Vector3(0f, 3f, -8f);
        camera.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.material.color = new Color(0.45f, 0.75f, 0.35f);

        // Each height is half the size (1.5 / 2 = 0.75, 1.2 / 2 = 0.6), so a shape one unit tall
        // before scaling stands on the ground at y = 0.
        Shape(PrimitiveType.Cube, new Vector3(-2.5f, 0.75f, 0f), new Color(0.9f, 0.25f, 0.2f), 1.5f);
        Shape(PrimitiveType.Sphere, new Vector3(0f, 0.75f, 0.5f), new Color(1f, 0.8f, 0.1f), 1.5f);
        Shape(PrimitiveType.Cube, new Vector3(2.5f, 0.6f, 0f), new Color(0.2f, 0.4f, 0.9f), 1.2f).transform.rotation = Quaternion.Euler(0, 45, 0);

        new GameObject("Caption").AddComponent<Caption>();
    }

    /// <summary>
    /// Returns the object so the caller can adjust it further, as the last cube's rotation does.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, Vector3 position, Color color, float size)
    {
        var go = GameObject.CreatePrimitive(type);
        go.transform.position = position;
        go.transform.localScale = Vector3.one * size;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        go.AddComponent<Spin>();
        return go;
    }
}
