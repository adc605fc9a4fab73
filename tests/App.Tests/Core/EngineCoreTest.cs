using Engine;

namespace App.Tests.Core;

// A core test on a fresh headless engine world, with fake start-up services that count.
public abstract class EngineCoreTest : CoreTest
{
    protected readonly AppWorld World = new();
    protected readonly HeadlessHost Host = new();
    protected readonly FakeStartupServices Services = new();

    protected EngineCoreTest()
    {
        World.Services.Assets = Services;
        World.Services.LuaHostFactory = Services.CreateLuaHost;
        StartupScene.Register();
    }

    public override void Dispose()
    {
        base.Dispose();
        World.Dispose();
        Host.Dispose();
    }
}
