using System.Reflection;

// The further-message routes that a system's commands declare, read from the classes themselves.
public static class CommonRespDeclarations
{
    public static IEnumerable<(Type Command, ReceiveCommonResp Route)> Of(object? body)
    {
        if (body is not ISystem system) throw new InvalidOperationException("Not a system.");
        return Wiring.Commands(system.GetType())
            .SelectMany(command => command.GetCustomAttributes<ReceiveCommonResp>(inherit: false).Select(route => (command, route)));
    }
}
