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
            env.DoString("entered = {} hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', function(self) entered[#entered + 1] = self:GetID() end)");
            machine.GoToState(7);
            env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', nil)");
            machine.GoToState(7);
        }
        finally
        {
            env.DoString("hotfix('AppFramework.Lua.SimpleState', 'DoOnEnter', nil)");
        }

        Assert.Equal("7", env.DoString("return table.concat(entered, ',')")[0]);
    }

    [Theory]
    [InlineData("hotfix('System.IO.File', 'Exists', function() return true end)")]
    [InlineData("hotfix('AppFramework.Lua.LuaAllowList', 'AllowsMember', function() return true end)")]
    [InlineData("hotfix('AppFramework.Lua.SimpleState', 'NoSuchMethod', function() end)")]
    public void Patches_outside_the_apps_hooks_are_refused(string code) =>
        Assert.ThrowsAny<LuaException>(() => LuaTestHost.Env.DoString(code));
}
