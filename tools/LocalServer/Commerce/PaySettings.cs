using LocalServer.Storage;

namespace LocalServer.Commerce;

// The payment service's ids and the keys that sign payment requests and app-store receipts: from the
// options when given, else made on the first run and kept in the database.
internal sealed record PaySettings(string AppId, string PartnerId, string MerchantKey, string ReceiptKey)
{
    public static PaySettings Load(ServerSettings settings, LocalServerOptions options) => new(
        settings.Get(ServerSettings.PayAppId, () => ServerSettings.RandomId("wxlocal")),
        settings.Get(ServerSettings.PartnerId, () => ServerSettings.RandomId("mch")),
        options.MerchantKey ?? settings.Get(ServerSettings.MerchantKey, ServerSettings.RandomKey),
        options.ReceiptKey ?? settings.Get(ServerSettings.ReceiptKey, ServerSettings.RandomKey));
}
