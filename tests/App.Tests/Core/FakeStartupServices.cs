/*
 * Fake asset manager and maker of fake Lua hosts for start-up tests. Calls are counted or flagged
 * on the objects and also written to Journal, which shows their order across both services. Hosts
 * made by CreateLuaHost stay in LuaHosts for later inspection.
 */
namespace App.Tests.Core;

public sealed class FakeStartupServices : IAssetsLifecycle
{
    public int AssetInits { get; private set; }
    public int AssetDisposals { get; private set; }
    public List<FakeLuaHost> LuaHosts { get; } = [];
    public Exception? FailInitialize { get; set; }

    public void Initialize()
    {
        AssetInits++;
        Journal.Add("assets initialized");
        // Thrown after counting and journaling, so a failed attempt is still visible to the test.
        if (FailInitialize != null) throw FailInitialize;
    }

    public void Dispose()
    {
        AssetDisposals++;
        Journal.Add("assets disposed");
    }

    public ILuaHost CreateLuaHost()
    {
        var host = new FakeLuaHost();
        LuaHosts.Add(host);
        return host;
    }

    public sealed class FakeLuaHost : ILuaHost
    {
        public bool Started { get; private set; }
        public bool Stopped { get; private set; }

        public void StartUp()
        {
            Started = true;
            Journal.Add("lua started");
        }

        public void ShutDown()
        {
            Stopped = true;
            Journal.Add("lua shut down");
        }
    }
}
