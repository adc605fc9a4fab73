/*
 * Adds a scene path and an optional asset list to LoadingData.
 */
namespace Loading;

public class LoadingData_LoadScene : LoadingData
{
    public string scenePath = "";
    public string[]? ensureAssets;
}
