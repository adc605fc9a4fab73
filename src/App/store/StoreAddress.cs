using GameSystems.App;

namespace Store;

// The store page's address: the store's base address and its query fields, each value encoded on
// its own, so no value (a token, a notice with "&" or "#") can add or change a field. Built only for
// an https or loopback base, as the address carries the login token.
[AppFramework.Lua.LuaOpen]
public static class StoreAddress
{
    public static string? Build(string? paymentUrl, string isNeedRedeem, string system, string userId, string token, string? notice)
    {
        if (!AddressPolicy.IsAcceptable(paymentUrl)) return null;
        var address = paymentUrl + "?ifConvertibility=" + Encode(isNeedRedeem) + "&system=" + Encode(system) + "&uid=" + Encode(userId)
            + "&token=" + Encode(token);
        return string.IsNullOrEmpty(notice) ? address : address + "&notice=" + Encode(notice);
    }

    // The same address with the token's value left out, for the log.
    public static string? ForLog(string? paymentUrl, string isNeedRedeem, string system, string userId, string? notice) =>
        Build(paymentUrl, isNeedRedeem, system, userId, "", notice);

    // True when address lies on the store's own origin (scheme, host and port).
    public static bool SameOrigin(string? address, string? paymentUrl) =>
        Uri.TryCreate(address, UriKind.Absolute, out var a) && Uri.TryCreate(paymentUrl, UriKind.Absolute, out var b)
        && Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static string Encode(string? value) => Uri.EscapeDataString(value ?? "");
}
