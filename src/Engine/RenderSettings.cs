namespace Engine;

// Settings of the active scene's look: the sky material that cameras clearing to the skybox draw behind
// everything. Each scene keeps its own; a new scene starts without one.
public static class RenderSettings
{
    public static Material? skybox
    {
        get => SceneManager.GetActiveScene().skybox is { } m && m ? m : null;
        set
        {
            if (value is not null && !value.shader.isSky)
                Debug.LogWarning($"Material {value.name} has shader {value.shader.name}, not a sky shader; it is drawn as a panorama.");
            SceneManager.GetActiveScene().skybox = value;
        }
    }
}
