namespace AppFramework.Lua;

// The Lua host's side of the hot-patch hooks: which values count as functions, and how one is called.
public interface IHotfixInvoker
{
    bool IsFunction(object value);

    // args: the object first for an instance method, then the parameters in declaration order.
    // Returns the function's results in order (none is an empty array).
    object?[] Invoke(object function, object?[] args);
}
