namespace Store;

// A redeem code as the log may show it: its first two characters and its length, never the code.
[AppFramework.Lua.LuaOpen]
public static class RedeemCodeMask
{
    public static string Of(string? code)
    {
        code ??= "";
        if (code.Length <= 4) return new string('*', code.Length) + "(" + code.Length + ")";
        return code[..2] + new string('*', code.Length - 2) + "(" + code.Length + ")";
    }
}
