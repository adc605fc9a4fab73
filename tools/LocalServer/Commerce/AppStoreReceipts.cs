/*
 * Issues and checks receipts of the form body.signature, where the body is base64url JSON and the
 * signature is the HMAC-SHA256 of that encoded text in lowercase hex. Issue and Verify share Sign,
 * so they must use the same ReceiptKey.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace LocalServer.Commerce;

// The stand-in of the app store's receipts: a receipt names a product and a transaction and is signed
// with the receipt key, so that only receipts this store issued verify.
internal sealed class AppStoreReceipts(PaySettings settings)
{
    public string Issue(string productId, string transactionId)
    {
        var body = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
        {
            ["product_id"] = productId, ["transaction_id"] = transactionId,
        }));
        return body + "." + Sign(body);
    }

    /// <summary>
    /// Gives null for a receipt that is malformed, wrongly signed or lacks a field, so callers have
    /// one failure to handle.
    /// </summary>
    public (string ProductId, string TransactionId)? Verify(string receipt)
    {
        // Base64url text has no dot, so the first one ends the body; a dot at position 0 means an
        // empty body and is refused.
        var dot = receipt.IndexOf('.');
        if (dot <= 0) return null;
        var (body, sign) = (receipt[..dot], receipt[(dot + 1)..]);
        // The signature is compared in fixed time and before the body is decoded, so only signed
        // text reaches the JSON parser.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Sign(body)), Encoding.ASCII.GetBytes(sign))) return null;
        try
        {
            var fields = JsonSerializer.Deserialize<Dictionary<string, string>>(Base64Url.DecodeFromChars(body));
            return fields is not null && fields.TryGetValue("product_id", out var product) && fields.TryGetValue("transaction_id", out var tx)
                && tx.Length > 0 ? (product, tx) : null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return null;
        }
    }

    private string Sign(string body) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(settings.ReceiptKey), Encoding.ASCII.GetBytes(body)));
}
