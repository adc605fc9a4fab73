using System.Security.Cryptography;

namespace LocalServer.Storage;

// Secrets and ids the server makes for itself on first run and keeps in its database: nothing of the
// kind is built into the program. A value given in the options wins over the stored one.
internal sealed class ServerSettings(ServerDatabase database)
{
    public const string MerchantKey = "merchant_key";
    public const string ReceiptKey = "receipt_key";
    public const string PayAppId = "pay_app_id";
    public const string PartnerId = "pay_partner_id";

    public string Get(string name, Func<string> makeDefault) => database.Run(c =>
    {
        var stored = c.Scalar<string?>("SELECT value FROM settings WHERE name = $name", ("$name", name));
        if (stored is not null) return stored;
        var made = makeDefault();
        c.Execute("INSERT INTO settings (name, value) VALUES ($name, $value)", ("$name", name), ("$value", made));
        return made;
    });

    public static string RandomKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string RandomId(string prefix) => prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
}
