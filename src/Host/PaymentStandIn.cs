using System.Collections;
using System.Text.Json;
using Engine;
using Gui;

namespace Host;

// Payment on a desktop: "gamePay" opens the simulated sheet; paying settles the order on the local
// server as the signed-in user, and the host answers "AndroidPayResponse" in a later frame: "0" only
// when the server confirmed the payment, "-2" when the user cancelled, "-1" when it failed.
public sealed class PaymentStandIn(HostActivity host)
{
    public const string Paid = "0";
    public const string Failed = "-1";
    public const string Cancelled = "-2";
    public const string Callback = "AndroidPayResponse";

    public PaymentSheet? Sheet { get; private set; }

    // Where the sheet is shown; the UI root unless a test gives another.
    public GComponent Layer { get; set; } = GRoot.Instance;

    public void Pay(PayRequest request)
    {
        if (Sheet is not null)
        {
            Debug.LogWarning("A payment is already open; the new one is refused.");
            host.SendCallback(Callback, Failed);
            return;
        }
        var sheet = new PaymentSheet(request);
        sheet.PayButton.OnClick.Add(() => host.Messenger.StartCoroutine(Settle(sheet, request)));
        sheet.CancelButton.OnClick.Add(() =>
        {
            // Once the order is on its way to the server only the server's answer closes the sheet.
            if (sheet.PayButton.Enabled) Close(sheet, Cancelled);
        });
        Layer.AddChild(sheet);
        sheet.Fit(Layer.Width, Layer.Height);
        Sheet = sheet;
    }

    private IEnumerator Settle(PaymentSheet sheet, PayRequest request)
    {
        if (!sheet.PayButton.Enabled) yield break;
        sheet.ShowBusy();
        if (host.Settings.ServerUrl is not { } server)
        {
            Debug.LogWarning("Payment needs the local server; none is configured.");
            Close(sheet, Failed);
            yield break;
        }
        if (host.Settings.SignedInUser?.Invoke() is not { } user)
        {
            Debug.LogWarning("Payment needs a signed-in user; nobody is signed in.");
            Close(sheet, Failed);
            yield break;
        }
        // The token travels in the form body only, never in the address or a log line.
        using var settle = WebRequest.Post(server + "/platform/pay/settle", new Dictionary<string, string>
        {
            ["prepayId"] = request.PrepayId, ["partnerId"] = request.PartnerId, ["nonceStr"] = request.NonceStr,
            ["timestamp"] = request.Timestamp, ["sign"] = request.Sign, ["uid"] = user.UserId, ["token"] = user.Token,
        });
        settle.timeout = 10;
        yield return settle.SendWebRequest();
        var confirmed = settle.errorKind == WebRequestError.None && StatusOf(settle.text) == "paid";
        if (!confirmed) Debug.LogWarning($"Payment not confirmed by the server: {settle.error ?? settle.text}");
        Close(sheet, confirmed ? Paid : Failed);
    }

    private void Close(PaymentSheet sheet, string result)
    {
        if (Sheet != sheet) return;
        Sheet = null;
        sheet.Parent?.RemoveChild(sheet);
        sheet.Dispose();
        host.SendCallback(Callback, result);
    }

    private static string? StatusOf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("status", out var s)
                && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
