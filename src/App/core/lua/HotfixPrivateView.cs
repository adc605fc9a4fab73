/*
 * Lets a Lua patch read, write and call non-public members by reflection. Scripts reach it through
 * Open, Kind, Get, Set and Call, which run their work inside Guard, so a failure returns as a
 * message instead of an exception. Open yields a Scope that pairs the object with the patched
 * class; the other calls take that Scope back and pass it through Live before they look anything
 * up. Lookups walk Chain from the patched class towards its bases and stop where Visible refuses
 * the name.
 */
using System.Reflection;

namespace AppFramework.Lua;

// The view a patch gets of its own class's non-public members: hotfix_private(obj) inside a
// running patch of obj's class. It reaches the instance fields, properties and methods declared by
// that class and its bases within the same assembly, never another type's, and keeps the
// allow-list's deny rules. A view outlives its patch's call only as a dead handle.
[NoHotfix]
internal sealed class HotfixPrivateView(LuaAllowList allowList)
{
    /// <summary>
    /// DeclaredOnly makes each type answer for itself, because reflection on a derived type does
    /// not return the private members of its bases. Static members are not asked for, so they are
    /// not found.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private object OpenScope(object? target)
    {
        if (target is null)
            throw new ArgumentException("hotfix_private: no object given");
        var patched = HotfixBridge.RunningPatchOf(target)
            ?? throw new InvalidOperationException(
                $"hotfix_private: only a running patch of {target.GetType().FullName}'s class sees its private members");
        if (!allowList.AllowsType(patched))
            throw new InvalidOperationException($"hotfix_private: {patched.FullName} is not open to scripts");
        // The scope keeps the class the bridge returned, not target.GetType(), so lookups start at
        // the patched class.
        return new Scope(target, patched);
    }

    // "method", "value", or none when the class has no such member.
    private string? KindOf(object scope, string name)
    {
        var view = Live(scope);
        // Methods are asked first, so a method anywhere on the chain wins over a field or property
        // of the same name.
        if (Methods(view, name).Any())
            return "method";
        return Value(view, name) is null ? null : "value";
    }

    /// <summary>
    /// Live runs before an arm is chosen, so the casts to Scope in the arms cannot fail.
    /// </summary>
    private object? GetValue(object scope, string name) => Value(Live(scope), name) switch
    {
        FieldInfo field => field.GetValue(((Scope)scope).Target),
        PropertyInfo { GetMethod: not null } property => property.GetValue(((Scope)scope).Target),
        PropertyInfo => throw new InvalidOperationException($"hotfix_private: {name} cannot be read"),
        _ => throw new MissingMemberException($"hotfix_private: {((Scope)scope).Class.FullName} has no field or property {name}"),
    };

    private void SetValue(object scope, string name, object? value)
    {
        var view = Live(scope);
        switch (Value(view, name))
        {
            // A const or readonly field fails this pattern and ends in the default arm as
            // read-only, as does a property without a setter.
            case FieldInfo { IsInitOnly: false, IsLiteral: false } field:
                // A Lua integer arrives as a long, which reflection will not store in an int
                // field, so the value is converted to the member's type first.
                field.SetValue(view.Target, HotfixConversion.To(value, field.FieldType));
                break;
            case PropertyInfo { SetMethod: not null } property:
                property.SetValue(view.Target, HotfixConversion.To(value, property.PropertyType));
                break;
            case null:
                throw new MissingMemberException($"hotfix_private: {view.Class.FullName} has no field or property {name}");
            default:
                throw new InvalidOperationException($"hotfix_private: {name} is read-only");
        }
    }

    /// <summary>
    /// Takes the first overload, nearest class first, whose parameter count matches and whose
    /// arguments all convert. Optional parameters do not count as filled: two arguments never match
    /// a method with three parameters.
    /// </summary>
    private object? CallMethod(object scope, string name, object?[] args)
    {
        var view = Live(scope);
        foreach (var method in Methods(view, name))
        {
            var parameters = method.GetParameters();
            if (parameters.Length != args.Length || !TryConvert(args, parameters, out var converted))
                continue;
            try
            {
                return method.Invoke(view.Target, converted);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Guard reports only the message, so the method's own exception must replace
                // reflection's wrapper. It also ends the search: no further overload is tried once
                // one has run.
                throw e.InnerException;
            }
        }
        throw new MissingMethodException($"hotfix_private: {view.Class.FullName} has no method {name} taking these {args.Length} arguments");
    }

    // Scripts call these; a refusal comes back as a message, which the Lua side raises as its own
    // error (the binding layer would hide an exception's text).
    public object? Open(object? target, out string? problem) => Guard(() => OpenScope(target), out problem);

    /// <summary>
    /// A null result with a null problem means there is no such member; with a problem set, the
    /// question was refused.
    /// </summary>
    public string? Kind(object scope, string name, out string? problem) => (string?)Guard(() => KindOf(scope, name), out problem);

    public object? Get(object scope, string name, out string? problem) => Guard(() => GetValue(scope, name), out problem);

    public void Set(object scope, string name, object? value, out string? problem) =>
        Guard(() => { SetValue(scope, name, value); return null; }, out problem);

    public object? Call(object scope, string name, out string? problem, params object?[] args) =>
        Guard(() => CallMethod(scope, name, args), out problem);

    /// <summary>
    /// Null is also a valid result, so callers must test problem, not the returned value, to detect
    /// a failure.
    /// </summary>
    private static object? Guard(Func<object?> action, out string? problem)
    {
        try
        {
            problem = null;
            return action();
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static Scope Live(object scope) =>
        scope is Scope view && HotfixBridge.IsRunningPatchOf(view.Class)
            ? view
            : throw new InvalidOperationException("hotfix_private: this view ended with the patch that opened it");

    // The class and its bases within its assembly, nearest first.
    private static IEnumerable<Type> Chain(Scope view)
    {
        // For B : A : Behaviour with only B and A in this assembly, this yields B, then A, and
        // stops at the first base from elsewhere.
        for (var type = view.Class; type is not null && type.Assembly == view.Class.Assembly; type = type.BaseType)
            yield return type;
    }

    private bool Visible(Type declaring, string name) =>
        !name.StartsWith('<') && !allowList.DeniesName(declaring, name);

    private MemberInfo? Value(Scope view, string name)
    {
        foreach (var type in Chain(view))
        {
            // DeniesName looks through the bases too, so a rule on a base already closes the name
            // at the first class.
            if (!Visible(type, name))
                return null;
            if (type.GetField(name, Declared) is { } field)
                return field;
            if (type.GetProperty(name, Declared) is { } property && property.GetIndexParameters().Length == 0)
                return property;
        }
        return null;
    }

    /// <summary>
    /// IsSpecialName drops property accessors, which leaves properties to Get and Set. Open generic
    /// methods are dropped because a script's call supplies no type arguments.
    /// </summary>
    private IEnumerable<MethodInfo> Methods(Scope view, string name) =>
        Chain(view).TakeWhile(type => Visible(type, name))
            .SelectMany(type => type.GetMethods(Declared))
            .Where(m => m.Name == name && !m.ContainsGenericParameters && !m.IsSpecialName);

    private static bool TryConvert(object?[] args, ParameterInfo[] parameters, out object?[] converted)
    {
        converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            // A by-reference parameter is refused, as the value written back would have nowhere to
            // go.
            if (type.IsByRef)
                return false;
            try
            {
                // Only these conversion failures mean that the next overload may be tried. After a
                // false result the array may be half filled and must not be used.
                converted[i] = HotfixConversion.To(args[i], type);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                return false;
            }
        }
        return true;
    }

    private sealed record Scope(object Target, Type Class);
}
