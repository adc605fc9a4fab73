/*
 * Checks that a Lua script can look up config rows through the facade's ConfigProxy. The
 * constructor builds two in-memory tables and registers the proxy on a fresh facade, and the test
 * then runs one script and compares the values it returns. Dispose purges the facade, because it
 * is process-wide and would otherwise carry this proxy into later tests.
 */
using App.Tests.Lua;
using global::Config;

namespace App.Tests.Configuration;

// Scripts reach the tables by the row type's full name through the registered proxy.
[Collection(LuaCollection.Name)]
public sealed class LuaReadsTablesTests : IDisposable
{
    public LuaReadsTablesTests()
    {
        AppFacade.PurgeInstance();
        var bundle = new FakeBundle(
            new TableAsset("Constant_id", TableFile.Of(new Constant { Id = 1005, IntValue = 24 }, new Constant { Id = 1011, BoolValue = true })),
            new TableAsset("planet_id", TableFile.Of(new planet { Id = 111203, Name = "地球", Category = PlanetCategory.Planet })));
        AppFacade.GetInstance().RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
    }

    public void Dispose() => AppFacade.PurgeInstance();

    [Fact]
    public void A_script_reads_a_constant_and_a_planet_by_their_row_types()
    {
        // The five values after the script's return arrive in results in the same order, so
        // constant 1005 is results[0].
        var results = LuaTestHost.Env.DoString("""
            local proxy = CS.AppFacade.GetInstance():RetrieveProxy("ConfigProxy")
            local constants = proxy:GetCSConfigManager("Config.Constant")
            local earth = proxy:GetCSConfigManager("Config.planet"):GetConfig(111203)
            return constants:GetConfig(1005).IntValue, constants:GetConfig(1011).BoolValue, constants:HasConfig(42), earth.Name, type(CS.ConfigProxy)
            """);

        // Converting first keeps the check independent of the numeric type the Lua bridge boxes.
        Assert.Equal(24L, Convert.ToInt64(results[0]));
        Assert.Equal(true, results[1]);
        Assert.Equal(false, results[2]);
        Assert.Equal("地球", results[3]);
        Assert.Equal("userdata", results[4]);
    }
}
