/*
 * Checks how LuaFacade turns a script path into source bytes and how that source is then run.
 * LoadLua looks first among the scripts held in memory and then in the resources, and gives null
 * when neither has the script. LuaLoader does the same for require but also rewrites the caller's
 * path, while ExecuteScript runs the source in a chosen environment. Each test installs its own
 * MemoryScripts first, because the loader reads from whatever set was installed last.
 */
using System.Text;
using AppFramework.Lua;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaLoaderTests
{
    [Theory]
    [InlineData("Common/SetScriptEnvMeta")]
    [InlineData("Common.SetScriptEnvMeta")]
    [InlineData("common/setscriptenvmeta")]
    [InlineData("COMMON.SETSCRIPTENVMETA")]
    public void Dots_and_letter_case_find_the_same_memory_entry(string path)
    {
        new MemoryScripts().Script("Common/SetScriptEnvMeta", "return 'meta'").Install();

        Assert.Equal("return 'meta'", Encoding.UTF8.GetString(LuaFacade.LoadLua(path)!));
    }

    [Fact]
    public void The_loader_hands_back_the_slash_form_and_LoadLua_leaves_the_callers_text()
    {
        new MemoryScripts().Script("A/B/C", "x = 1").Install();
        var path = "A.B.C";

        // The path goes in by reference and comes back as A/B/C, the form that require's chunk
        // names use. LoadLua takes it by value, so its caller's string stays dotted.
        Assert.NotNull(LuaFacade.LuaLoader(ref path));
        Assert.Equal("A/B/C", path);

        var other = "A.B.C";
        Assert.NotNull(LuaFacade.LoadLua(other));
        Assert.Equal("A.B.C", other);
    }

    [Fact]
    public void A_memory_entry_deciphers_to_the_assets_exact_bytes_each_time()
    {
        // The doubled backslashes leave the Lua escapes as plain text, whereas \n is a real line
        // break. Together with the multi-byte characters this shows up any re-encoding or newline
        // change on the way.
        const string source = "-- 中文注释\nreturn '\\0\\255'";
        new MemoryScripts().Script("Chinese", source).Install();

        var first = LuaFacade.LoadLua("Chinese")!;
        var second = LuaFacade.LoadLua("Chinese")!;

        Assert.Equal(Encoding.UTF8.GetBytes(source), first);
        Assert.Equal(first, second);
        // Each call must hand out its own array, so that a caller who writes into one cannot
        // change what the next caller gets.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Resources_are_the_fallback_and_the_LuaScripts_folder_wins()
    {
        // Each name tests one rule: InBundle exists in both places and memory wins, Both has two
        // resources and the one under LuaScripts/ wins, and EmptyFirst has an empty first
        // resource, which counts as missing.
        new MemoryScripts()
            .Script("InBundle", "return 'bundle'")
            .Resource("LuaScripts/InBundle.lua", "return 'resource'")
            .Resource("LuaScripts/Both.lua", "return 'luascripts'")
            .Resource("Both.lua", "return 'plain'")
            .Resource("LuaScripts/EmptyFirst.lua", "")
            .Resource("EmptyFirst.lua", "return 'plain'")
            .Install();

        Assert.Equal("return 'bundle'", Text("InBundle"));
        Assert.Equal("return 'luascripts'", Text("Both"));
        Assert.Equal("return 'plain'", Text("EmptyFirst"));
    }

    [Fact]
    public void An_empty_asset_is_left_out_and_falls_through_to_the_resources()
    {
        new MemoryScripts().Script("Blank", "").Resource("Blank.lua", "return 'resource'").Install();

        Assert.Equal("return 'resource'", Text("Blank"));
    }

    [Fact]
    public void A_missing_script_gives_none() 
    {
        new MemoryScripts().Install();

        Assert.Null(LuaFacade.LoadLua("Nowhere/Script"));
    }

    [Fact]
    public void Two_assets_with_the_same_name_are_an_error()
    {
        // The second asset differs from the first in letter case only. As lookups ignore case,
        // both would claim the same entry, and the load must fail rather than pick one.
        var scripts = new MemoryScripts().Script("Twice", "a = 1").Asset("assets/luascripts/twice.lua.txt", "a = 2");
        AppServices.Current.ScriptSource = scripts;

        Assert.Throws<InvalidOperationException>(LuaFacade.LoadAllScriptsIntoMemory);
    }

    [Fact]
    public void Chunk_names_are_the_slash_form_for_require_and_the_path_as_passed_for_ExecuteScript()
    {
        new MemoryScripts()
            .Script("Common/Where", "return debug.traceback('where', 1)")
            .Install();
        var env = LuaTestHost.Env;

        // The module may still be cached in the shared VM, and a cached value would be returned
        // without running the loader. Clearing the slash-form key forces a fresh load.
        var required = (string)env.DoString("package.loaded['Common/Where'] = nil return require('Common.Where')")[0]!;
        var executed = (string)new LuaFacade().ExecuteScript("Common.Where", null)[0]!;

        Assert.Contains("[string \"Common/Where\"]", required);
        Assert.Contains("[string \"Common.Where\"]", executed);
    }

    [Fact]
    public void ExecuteScript_of_a_missing_script_raises_to_the_caller()
    {
        new MemoryScripts().Install();
        _ = LuaTestHost.Env;

        var error = Assert.ThrowsAny<LuaException>(() => new LuaFacade().ExecuteScript("Missing.One", null));
        // The message names the slash form, although the path was passed with a dot.
        Assert.Contains("Load Missing/One.lua.txt failed", error.Message);
    }

    [Fact]
    public void ExecuteScript_runs_in_the_given_environment()
    {
        new MemoryScripts().Script("SetsValue", "value = 42").Install();
        var env = LuaTestHost.Env;
        var table = env.NewTable();

        new LuaFacade().ExecuteScript("SetsValue", table);

        Assert.Equal(42L, env.Get(table, "value"));
        // The assignment must land in the given table; a value found here would mean that the
        // script had written to the shared globals.
        Assert.Null(env.GetGlobal("value"));
    }

    /// <summary>
    /// Meant for paths that are expected to exist: a null from LoadLua makes GetString throw and
    /// fails the test.
    /// </summary>
    static string Text(string path) => Encoding.UTF8.GetString(LuaFacade.LoadLua(path)!);
}
