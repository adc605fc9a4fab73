using Engine;

namespace App.Tests.Core;

// A core test on a fresh headless engine world, with fake start-up services that count.
public abstract class EngineCoreTest : CoreTest
{
    protected readonly HeadlessHost Host = new();
    protected readonly FakeStartupServices Services = new();

    protected EngineCoreTest()
    {
        StartupServices.Assets = Services;
        StartupServices.LuaHostFactory = Services.CreateLuaHost;
        StartupScene.Register();
    }

    public override void Dispose()
    {
        base.Dispose();
        StartupServices.Reset();
        Host.Dispose();
    }
}
