using Network;

namespace Store;

// A result code as the store's error texts write it: the message classes' name of the value
// ("IosPayVerifyError"), or its decimal digits when the enum has no such value.
[AppFramework.Lua.LuaOpen]
public static class ResultCodeText
{
    public static string Of(ResultCode code) => code.ToString();
}
