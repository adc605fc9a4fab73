using AppFramework.Lua;

namespace WeaverFixture;

// Like the app's camera scripts: opted out of hooks.
[NoHotfix]
public class OrbitCamera
{
    public int Zoom() => 1;

    public class Rig
    {
        public int Height() => 2;
    }
}
