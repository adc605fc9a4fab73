using AppFramework.Lua;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaSandboxTests
{
    [Theory]
    [InlineData("os.execute('true')")]
    [InlineData("io.open('/etc/passwd')")]
    [InlineData("require('io').open('/etc/passwd')")]
    [InlineData("require('os').execute('true')")]
    [InlineData("package.loadlib('libc.so.6', 'system')")]
    [InlineData("luanet.import_type('System.IO.File')")]
    [InlineData("import('System.IO')")]
    [InlineData("CS.System.IO.File.Exists('/etc/passwd')")]
    [InlineData("CS.System.Diagnostics.Process.Start('true')")]
    [InlineData("dofile('/etc/passwd')")]
    [InlineData("loadfile('/etc/passwd')")]
    [InlineData("load(string.dump(function() end))()")]
    [InlineData("debug.getregistry()")]
    [InlineData("CS.System.Type.GetType('System.IO.File')")]
    [InlineData("require('debug').getupvalue(print, 1)")]
    [InlineData("CS.Engine.Debug.SetLogFile('/tmp/lua-sandbox.log')")]
    [InlineData("CS.Engine.Resources.RegisterFolder('/etc')")]
    [InlineData("CS.Engine.AtomicFile.WriteAllText('/tmp/lua-sandbox.txt', 'x')")]
    [InlineData("CS.FileUtils.ReadAllTextFromPackage('versions.txt')")]
    [InlineData("CS.AppFramework.Lua.FolderScriptSource('/etc'):ReadAll()")]
    [InlineData("return CS.AppFramework.Lua.LuaFacade.LuaEnv")]
    [InlineData("CS.AppFramework.Lua.LuaFacade.ScriptSource = nil")]
    public void Forbidden_reaches_are_refused(string code) =>
        Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString(code));

    [Fact]
    public void Reflection_from_an_allowed_object_is_refused()
    {
        var env = LuaTestHost.Env;
        env.SetGlobal("sample", new LuaFacade());

        var error = Assert.ThrowsAny<LuaException>(() => env.DoString("return sample:GetType().Assembly"));
        Assert.Contains("not allowed", error.Message);
        env.SetGlobal("sample", null);
    }

    [Fact]
    public void Members_of_objects_outside_the_allow_list_are_refused()
    {
        var env = LuaTestHost.Env;
        env.SetGlobal("info", new FileInfo("/etc/passwd"));

        Assert.ThrowsAny<LuaException>(() => env.DoString("return info:OpenText()"));
        env.SetGlobal("info", null);
    }

    [Fact]
    public void The_apps_public_types_stay_reachable()
    {
        var env = LuaTestHost.Env;

        var result = env.DoString("""
            local facade = CS.AppFramework.Lua.LuaFacade()
            CS.Engine.Debug.Log('from a script')
            return facade ~= nil, CS.RC4 ~= nil, type(require('pb').encode), type(require('rapidjson').decode), os.time() > 0,
                CS.Engine.Time.timeScale
            """);

        Assert.Equal(new object[] { true, true, "function", "function", true, 1.0 }, result);
    }
}
