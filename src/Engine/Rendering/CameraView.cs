namespace Engine.Rendering;

// What a backend needs of a camera, in the engine's left-handed world. Viewport is the camera's normalized
// rect, from the bottom-left corner of the screen or target. Sky is the material drawn behind the scene.
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float Near,
    float Far,
    CameraClearFlags ClearFlags,
    Color Background,
    RenderTexture? Target,
    Rect Viewport,
    Material? Sky = null)
{
    public static CameraView Of(Camera c) => new(
        c.transform.position, c.transform.rotation, c.orthographic, c.fieldOfView, c.orthographicSize,
        c.nearClipPlane, c.farClipPlane, c.clearFlags, c.backgroundColor, c.targetTexture, c.rect,
        c.clearFlags == CameraClearFlags.Skybox ? RenderSettings.skybox : null);
}
