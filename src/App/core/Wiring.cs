using System.Reflection;

// Reads the wiring declarations in the order they are written, from the class itself only.
public static class Wiring
{
    public static IEnumerable<string> Notifications(Type commandType) =>
        commandType.GetCustomAttributes<ReceiveNoti>(inherit: false).Select(a => a.Noti);

    public static IEnumerable<Type> Commands(Type systemType) =>
        systemType.GetCustomAttributes<RequireCommand>(inherit: false).Select(a => a.CommandType);

    public static IReadOnlyList<RequireProxy> Proxies(Type systemType)
    {
        var proxies = systemType.GetCustomAttributes<RequireProxy>(inherit: false).ToList();
        foreach (var proxy in proxies.Where(p => !typeof(BaseProxy).IsAssignableFrom(p.ProxyType)))
            throw new InvalidOperationException(ClassName.Of(proxy.ProxyType) + "is not subclass of BaseProxy.");
        return proxies;
    }

    // The instance methods the class itself declares, in declaration order, with each ReceiveNoti on them.
    public static IEnumerable<(string Noti, MethodInfo Method)> Handlers(Type mediatorType) =>
        mediatorType.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(m => m.MetadataToken)
            .SelectMany(m => m.GetCustomAttributes<ReceiveNoti>(inherit: false).Select(a => (a.Noti, m)));
}
