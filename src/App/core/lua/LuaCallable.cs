using System.Linq.Expressions;
using System.Reflection;

namespace AppFramework.Lua;

// A script function as a typed C# callable: the arguments go to Lua as they are, the first result
// comes back converted to the delegate's return type (none reads as its default).
[NoHotfix]
internal sealed class LuaCallable
{
    static readonly MethodInfo InvokeMethod = typeof(LuaCallable).GetMethod(nameof(Invoke), BindingFlags.NonPublic | BindingFlags.Instance)!;

    readonly LuaEnv env;
    readonly NLua.LuaFunction function;
    readonly Type returnType;

    LuaCallable(LuaEnv env, NLua.LuaFunction function, Type returnType) =>
        (this.env, this.function, this.returnType) = (env, function, returnType);

    public static T Create<T>(LuaEnv env, NLua.LuaFunction function) where T : Delegate
    {
        var signature = typeof(T).GetMethod("Invoke")!;
        var parameters = signature.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var callable = new LuaCallable(env, function, signature.ReturnType);
        Expression body = Expression.Call(Expression.Constant(callable), InvokeMethod,
            Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object)))));
        body = signature.ReturnType == typeof(void) ? body : Expression.Convert(body, signature.ReturnType);
        return Expression.Lambda<T>(body, parameters).Compile();
    }

    object? Invoke(object?[] args)
    {
        var results = env.Call(function, args);
        return returnType == typeof(void) ? null : HotfixConversion.To(results.Length > 0 ? results[0] : null, returnType);
    }
}
