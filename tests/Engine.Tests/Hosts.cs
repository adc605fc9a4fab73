using Engine;

namespace Engine.Tests;

internal static class Hosts
{
    // A fresh world whose frames are 0.02 s long: exactly one fixed step per frame.
    public static HeadlessHost Fixed(double frameStep = 0.02, string? dataPath = null) =>
        new(new HostOptions { FrameStep = frameStep, ConsoleLog = false, DataPath = dataPath });
}
