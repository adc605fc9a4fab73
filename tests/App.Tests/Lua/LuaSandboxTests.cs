/*
 * Checks which parts of .NET, the engine and the app a Lua script can reach. Some tests run script
 * text and expect either a LuaException or a result; others put the question to the VM's AllowList
 * directly. Objects outside the list are also handed in through globals or returned from calls,
 * since access must be judged on the object and not just on how its type was named. The VM is
 * shared, so the tests that plant such objects set the globals back to nil.
 */
using App.Tests.Configuration;
using AppFramework.Lua;
using Config;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaSandboxTests
{
    /// <summary>
    /// Each line must raise somewhere in its run. Any LuaException will do, so a case does not show
    /// which check refused it; the tests below that look for "not allowed" are stricter.
    /// </summary>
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
    [InlineData("CS.Engine.HostOptions().LogFile = '/tmp/lua-sandbox.log'")]
    [InlineData("CS.Engine.HeadlessHost(CS.Engine.HostOptions())")]
    [InlineData("CS.Engine.DesktopHost(CS.Engine.HostOptions())")]
    [InlineData("CS.Engine.WebRequest.Get('http://127.0.0.1:1/').downloadPath = '/tmp/lua-sandbox.bin'")]
    [InlineData("CS.Engine.ScreenCapture.CaptureScreenshot('/tmp/lua-sandbox.png')")]
    [InlineData("CS.Engine.CredentialStore.GetString('token', '')")]
    [InlineData("CS.Engine.Application.Quit()")]
    [InlineData("CS.Engine.SceneManager.RegisterSceneFile('/etc/passwd')")]
    [InlineData("CS.Gui.FolderPackageSource('/etc')")]
    [InlineData("CS.Host.HostActivity.Install(nil)")]
    [InlineData("CS.Host.PaymentStandIn()")]
    [InlineData("return CS.PlatformDesktop.currentActivity")]
    [InlineData("return CS.PlatformUtil.GetInstance().currentActivity")]
    [InlineData("return CS.SendCDNErrorReport.Sign('0')")]
    [InlineData("CS.AppServices.Reset()")]
    [InlineData("CS.NetSettings.ConfirmBox('a', 'b', nil)")]
    [InlineData("CS.GameSystems.App.PackageInfo.Reset()")]
    [InlineData("CS.Download.DiskSpace.FreeUnderDataFolder()")]
    [InlineData("CS.LoadingPanel.LoadingPanelOpenCommand()")]
    public void Forbidden_reaches_are_refused(string code) =>
        Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString(code));

    // Closed unless opened: the hosts and what they are made with, files by path, processes, the
    // phone host's payment and sign-in stand-ins, the app's seams and a secret's signing.
    [Theory]
    [InlineData(typeof(Engine.HostOptions), null)]
    [InlineData(typeof(Engine.HeadlessHost), null)]
    [InlineData(typeof(Engine.DesktopHost), null)]
    [InlineData(typeof(Engine.WebRequest), "downloadPath")]
    [InlineData(typeof(Engine.AtomicFile), null)]
    [InlineData(typeof(Engine.Application), "persistentDataPath")]
    [InlineData(typeof(Engine.Debug), "SetLogFile")]
    [InlineData(typeof(Host.HostActivity), null)]
    [InlineData(typeof(Host.PaymentSheet), null)]
    [InlineData(typeof(Host.PayRequest), "Sign")]
    [InlineData(typeof(AppServices), "CdnWarnSecret")]
    [InlineData(typeof(SendCDNErrorReport), "Sign")]
    [InlineData(typeof(PlatformDesktop), "currentActivity")]
    [InlineData(typeof(Gui.GuiServices), "Pointer")]
    [InlineData(typeof(Gui.Stage), "Painter")]
    [InlineData(typeof(Download.DiskSpace), null)]
    [InlineData(typeof(LoadingPanel.LoadingPanelOpenCommand), null)]
    public void Host_process_path_and_secret_surfaces_stay_closed(Type type, string? member)
    {
        // A null member asks whether the whole type is closed. A named member asks about that one
        // alone, as with Debug, where SetLogFile is closed while Log is open.
        var allowList = LuaTestHost.Env.AllowList;

        Assert.False(member is null ? allowList.AllowsType(type) : allowList.AllowsMember(type, member));
    }

    /// <summary>
    /// The counterpart to the closed list: narrowing the allow list so that one of these members
    /// drops out would break scripts that use it.
    /// </summary>
    [Theory]
    [InlineData(typeof(Engine.Debug), "Log")]
    [InlineData(typeof(Engine.PlayerPrefs), "SetString")]
    [InlineData(typeof(Gui.GComponent), "GetChild")]
    [InlineData(typeof(Mvc.Notification), "Body")]
    [InlineData(typeof(Config.Constant), "IntValue")]
    [InlineData(typeof(ServerProxy), "RawRequest")]
    [InlineData(typeof(LocalUserInfoHelper), "SetUserToken")]
    [InlineData(typeof(SendCDNErrorReport), "SendCDNError")]
    [InlineData(typeof(Google.Protobuf.Collections.RepeatedField<int>), "Count")]
    [InlineData(typeof(CSCourseDataSystem.CourseDataProxy), "GetCourseIsUnlock")]
    [InlineData(typeof(CSCourseDataSystem.CourseData), "IsUnlock")]
    [InlineData(typeof(LuaFacade), "RetrieveLuaProxy")]
    [InlineData(typeof(Planet.PlanetSystem), "GetPlanetManager")]
    [InlineData(typeof(Planet.PlanetProxy), "GetPlanetSpeedScale")]
    [InlineData(typeof(Planet.PlanetTime), "GetTime")]
    [InlineData(typeof(Planet.PlanetController), "SwitchToDistacenView")]
    [InlineData(typeof(Planet.PlanetManager), "GetPlanetGOByConfigId")]
    public void What_the_scripts_use_is_open(Type type, string member) =>
        Assert.True(LuaTestHost.Env.AllowList.AllowsMember(type, member));

    [Fact]
    public void Reflection_from_an_allowed_object_is_refused()
    {
        var env = LuaTestHost.Env;
        // LuaFacade is itself an allowed type, so the refusal must come from GetType and what
        // follows, not from the object.
        env.SetGlobal("sample", new LuaFacade());

        var error = Assert.ThrowsAny<LuaException>(() => env.DoString("return sample:GetType().Assembly"));
        Assert.Contains("not allowed", error.Message);
        env.SetGlobal("sample", null);
    }

    [Fact]
    public void Members_of_objects_outside_the_allow_list_are_refused()
    {
        var env = LuaTestHost.Env;
        // The object is made in C# and handed over, so the script never names its type. Access
        // must still be refused when the member is looked up.
        env.SetGlobal("info", new FileInfo("/etc/passwd"));

        Assert.ThrowsAny<LuaException>(() => env.DoString("return info:OpenText()"));
        env.SetGlobal("info", null);
    }

    [Fact]
    public void The_apps_public_types_stay_reachable()
    {
        var env = LuaTestHost.Env;

        // The scripts keep harmless pieces of otherwise restricted libraries: os.time works here
        // although os.execute is refused above.
        var result = env.DoString("""
            local facade = CS.AppFramework.Lua.LuaFacade()
            CS.Engine.Debug.Log('from a script')
            return facade ~= nil, CS.RC4 ~= nil, type(require('pb').encode), type(require('rapidjson').decode), os.time() > 0,
                CS.Engine.Time.timeScale
            """);

        // The comparison is by exact type, so timeScale has to arrive as the double 1.0 and not as
        // a long.
        Assert.Equal(new object[] { true, true, "function", "function", true, 1.0 }, result);
    }

    [Fact]
    public void Scripts_read_the_length_and_the_elements_of_arrays_that_allowed_members_return()
    {
        // Starts from a new facade, so that the ConfigProxy registered below is the one
        // RetrieveProxy finds; the purge in the finally block keeps the fake tables from later
        // tests.
        AppFacade.PurgeInstance();
        var bundle = new FakeBundle(new TableAsset("Constant_id",
            TableFile.Of(new Constant { Id = 1005, IntValue = 24 }, new Constant { Id = 1011, BoolValue = true })));
        AppFacade.GetInstance().RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
        try
        {
            // C# arrays keep their zero-based index in Lua, and indexing a type with a number
            // makes an array of that length. So all[0] is the row 1005 with value 24, all[1] is
            // 1011, and made has length 2 with the row 1005 at index 1.
            var results = LuaTestHost.Env.DoString("""
                local all = CS.AppFacade.GetInstance():RetrieveProxy("ConfigProxy"):GetCSConfigManager("Config.Constant"):GetAll()
                local made = CS.Config.Constant[2]
                made[1] = all[0]
                return all.Length, all[0].IntValue, all[1].Id, made.Length, made[1].Id
                """);

            // The numbers are converted to long first, so the check does not depend on which
            // numeric type each one arrives as.
            Assert.Equal(new object[] { 2L, 24L, 1011L, 2L, 1005L }, results.Select(r => (object)Convert.ToInt64(r)).ToArray());
        }
        finally
        {
            AppFacade.PurgeInstance();
        }
    }

    [Theory]
    [InlineData("return sample:GetValue(0)")]
    [InlineData("return sample.SyncRoot")]
    [InlineData("sample:Initialize()")]
    [InlineData("return sample:GetType()")]
    [InlineData("return files.Length")]
    [InlineData("return files[0]")]
    public void Nothing_else_of_an_array_is_reachable(string code)
    {
        var env = LuaTestHost.Env;
        // The two arrays test different rules. The first holds an allowed object, so just the
        // extra array members are refused; the second has a closed element type, so even Length
        // and indexing are refused.
        env.SetGlobal("sample", new object[] { new LuaFacade() });
        env.SetGlobal("files", new[] { new FileInfo("/etc/passwd") });
        try
        {
            var error = Assert.ThrowsAny<LuaException>(() => env.DoString(code));
            Assert.Contains("not allowed", error.Message);
        }
        finally
        {
            env.SetGlobal("sample", null);
            env.SetGlobal("files", null);
        }
    }

    [Theory]
    [InlineData("info.IsReadOnly = true")]
    [InlineData("info.Attributes = 1")]
    public void Writes_to_objects_outside_the_allow_list_are_refused(string code)
    {
        var env = LuaTestHost.Env;
        // A real file is used, so that a write which slipped through would change something the
        // test can see.
        var path = Path.GetTempFileName();
        var info = new FileInfo(path);
        env.SetGlobal("info", info);
        try
        {
            var error = Assert.ThrowsAny<LuaException>(() => env.DoString(code));
            Assert.Contains("not allowed", error.Message);
            // FileInfo caches its attributes; without Refresh the next check could read the old
            // values and miss a change on disk.
            info.Refresh();
            Assert.False(info.IsReadOnly);
        }
        finally
        {
            env.SetGlobal("info", null);
            File.Delete(path);
        }
    }

    [Fact]
    public void An_object_outside_the_allow_list_returned_by_a_call_refuses_writes_before_any_read()
    {
        // Here the object reaches the script as the result of a call, and the first thing done to
        // it is a write. A check made only when a member is read would come too late.
        var env = LuaTestHost.Env;
        var folder = Directory.CreateTempSubdirectory("lua-sandbox-");
        AppEnv.SetKey("lua-sandbox-folder", folder);
        try
        {
            var error = Assert.ThrowsAny<LuaException>(() => env.DoString(
                "CS.AppEnv.GetKey('lua-sandbox-folder').Attributes = CS.AppEnv.GetKey('lua-sandbox-attributes', 1)"));
            Assert.Contains("not allowed", error.Message);
            folder.Refresh();
            // The NotContentIndexed bit is masked out because it may or may not be set on the
            // folder. What remains must be the Directory flag alone.
            Assert.Equal(FileAttributes.Directory, folder.Attributes & ~FileAttributes.NotContentIndexed);
        }
        finally
        {
            // The key is cleared before the folder is deleted, so AppEnv does not go on holding an
            // object for a folder that is gone.
            AppEnv.SetKey("lua-sandbox-folder", null);
            folder.Delete();
        }
    }

    [Fact]
    public void Writes_to_allowed_objects_still_work()
    {
        // Guards the other side of the write check: a row of an allowed type must take both values
        // and give them back.
        var results = LuaTestHost.Env.DoString("""
            local row = CS.Config.Constant()
            row.Id = 7
            row.IntValue = 42
            return row.Id, row.IntValue
            """);

        Assert.Equal(new object[] { 7L, 42L }, results.Select(r => (object)Convert.ToInt64(r)).ToArray());
    }
}
