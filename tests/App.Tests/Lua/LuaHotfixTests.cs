/*
 * Checks the Lua functions hotfix and hotfix_base, with which a script replaces a C# method,
 * removes the replacement by passing nil, and calls the inherited code from inside a patch.
 * Patches act on the class and not on one object, so each test that installs one takes it out
 * again in a finally block.
 */
using AppFramework.Lua;
using NLua.Exceptions;

namespace App.Tests.Lua;

[Collection(LuaCollection.Name)]
public class LuaHotfixTests
{
    [Fact]
    public void A_script_patches_a_method_of_the_app_and_unpatches_it()
    {
        var env = LuaTestHost.Env;
        var machine = new SimpleStateMachine();
        machine.AddState(new SimpleState(7, 0));

        try
        {
            // The patch notes the id of each state entered. The first GoToState(7) adds 7; the
            // second comes after the removal and must add nothing, so the joined list is "7" and
            // not "7,7".
            env.DoString("entered = {} hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', function(self) entered[#entered + 1] = self:GetID() end)");
            machine.GoToState(7);
            env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', nil)");
            machine.GoToState(7);
        }
        finally
        {
            // Repeats the removal for the case where the body threw before reaching its own. On
            // the normal path it runs on a method already unpatched, which must not raise.
            env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', nil)");
        }

        Assert.Equal("7", env.DoString("return table.concat(entered, ',')")[0]);
    }

    [Fact]
    public void A_patched_override_can_still_run_the_inherited_code()
    {
        var env = LuaTestHost.Env;
        var component = new LuaGcomponent();
        var child = new Gui.GObject();
        component.AddChild(child);

        try
        {
            // hotfix_base runs the OnDispose that LuaGcomponent inherits. The disposed child
            // proves that this code ran, and the count of 1 that the patch did not call itself
            // again.
            env.DoString("""
                disposed = 0
                hotfix('AppFramework.Lua.LuaGcomponent', 'OnDispose', function(self)
                    disposed = disposed + 1
                    hotfix_base(self, 'OnDispose')
                end)
                """);
            component.Dispose();
        }
        finally
        {
            env.DoString("hotfix('AppFramework.Lua.LuaGcomponent', 'OnDispose', nil)");
        }

        Assert.Equal(1L, Convert.ToInt64(env.GetGlobal("disposed")));
        Assert.True(child.IsDisposed);
        Assert.ThrowsAny<LuaException>(() => env.DoString("hotfix_base(CS.AppFramework.Lua.LuaFacade(), 'NoSuch')"));
    }

    /// <summary>
    /// Refusal must reach the script as a Lua error. The cases cover a system type, the allow list
    /// itself, a method that does not exist and several app types that are closed to patching.
    /// </summary>
    [Theory]
    [InlineData("hotfix('System.IO.File', 'Exists', function() return true end)")]
    [InlineData("hotfix('AppFramework.Lua.LuaAllowList', 'AllowsMember', function() return true end)")]
    [InlineData("hotfix('AppFramework.Lua.SimpleState', 'NoSuchMethod', function() end)")]
    [InlineData("hotfix('FileUtils', 'ReadAllTextFromPackage', function() return '' end)")]
    [InlineData("hotfix('Download.DiskSpace', 'FreeUnderDataFolder', function() return 0 end)")]
    [InlineData("hotfix('LoadingPanel.LoadingPanelOpenCommand', 'Execute', function() end)")]
    public void Patches_outside_the_apps_hooks_are_refused(string code) =>
        Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString(code));
}
