namespace AppFramework.Lua;

// A C# callback as scripts receive it: the VM wraps it in a plain Lua function, which hands its
// arguments over here packed in one table.
[NoHotfix]
[LuaOpen]
public sealed class LuaCallback
{
    readonly Delegate callback;

    internal LuaCallback(Delegate callback) => this.callback = callback;

    public object? Invoke(NLua.LuaTable args)
    {
        var parameters = callback.Method.GetParameters();
        var count = Convert.ToInt32(args["n"] ?? 0L);
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            values[i] = HotfixConversion.To(i < count ? args[(long)(i + 1)] : null, parameters[i].ParameterType);
        try
        {
            return callback.DynamicInvoke(values);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }
}
