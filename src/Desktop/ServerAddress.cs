using GameSystems.App;

namespace Desktop;

// An external game server named on the command line: an absolute http(s) address, https unless it
// is on this machine, the same rule the app applies to the addresses the server hands out.
public static class ServerAddress
{
    public const string Rule = "the address must be http://127.0.0.1:PORT (or another loopback host) or https://HOST.";

    public static bool IsUsable(string address) => AddressPolicy.IsAcceptable(address);
}
