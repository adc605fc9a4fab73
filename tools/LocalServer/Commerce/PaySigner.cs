using System.Security.Cryptography;
using System.Text;

namespace LocalServer.Commerce;

// Signs a payment request the way the payment service checks it: the fields sorted by name, joined
// as "name=value" with "&", keyed with the merchant key.
internal static class PaySigner
{
    public static string Sign(string merchantKey, IReadOnlyDictionary<string, string> fields)
    {
        var text = string.Join('&', fields.Where(f => f.Value.Length > 0).OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
        return Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(merchantKey), Encoding.UTF8.GetBytes(text)));
    }
}
