using AppFramework.Lua;

namespace App.Tests.Lua;

// Takes a Lua string back into C# byte for byte (a byte[] parameter is binary-safe).
public sealed class ByteSink
{
    public byte[] Bytes { get; private set; } = [];

    public void Take(byte[] bytes) => Bytes = bytes;

    public static ByteSink Install(LuaEnv env)
    {
        env.AllowList.AllowType(typeof(ByteSink));
        var sink = new ByteSink();
        env.SetGlobal("sink", sink);
        return sink;
    }
}
