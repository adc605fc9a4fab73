/*
 * Runs one QR sign-in attempt at a time as a coroutine on the host's messenger. Start replaces any
 * running attempt; Run posts the form, reports the QR address and then polls the server until the
 * code is confirmed or expires. Results leave as host callbacks, and an attempt that ends by
 * itself does so through Finish, whereas Stop ends it without a callback.
 */
using System.Collections;
using System.Text.Json;
using Engine;

namespace Host;

// The QR sign-in against the local server's stand-in of the WeChat authorisation service: the code
// is shown, a phone (or the server's scan page) scans and confirms it, and the authorisation code
// comes back once the server echoes the state this attempt sent.
public sealed class QrSignIn(HostActivity host)
{
    public const float PollInterval = 1f;
    public const string ScannedText = "scanned";

    private Coroutine? running;
    /// <summary>
    /// Number of the latest attempt, by which Finish knows whether running still belongs to the
    /// attempt that is ending.
    /// </summary>
    private int attempt;

    /// <summary>
    /// Checks isDone too, because a finished coroutine may still be held in running.
    /// </summary>
    public bool IsRunning => running is { isDone: false };

    public void Start(string appId, string nonceStr, string timestamp, string signature, string scope, string state)
    {
        Stop();
        attempt++;
        running = host.Messenger.StartCoroutine(Run(attempt, new Dictionary<string, string>
        {
            ["appid"] = appId, ["noncestr"] = nonceStr, ["timestamp"] = timestamp,
            ["signature"] = signature, ["scope"] = scope, ["state"] = state,
        }));
    }

    public void Stop()
    {
        if (running is not null) host.Messenger.StopCoroutine(running);
        running = null;
    }

    private IEnumerator Run(int id, Dictionary<string, string> form)
    {
        if (host.Settings.ServerUrl is not { } server)
        {
            Debug.LogWarning("QR sign-in needs the local server; none is configured.");
            Finish(id, "");
            yield break;
        }
        using var start = WebRequest.Post(server + "/platform/wxqr/start", form);
        start.timeout = 10;
        yield return start.SendWebRequest();
        if (start.errorKind != WebRequestError.None || Read(start.text) is not { } started
            || !started.TryGetProperty("uuid", out var uuidValue) || !started.TryGetProperty("qrUrl", out var qrValue))
        {
            Debug.LogWarning($"QR sign-in could not start: {start.error ?? "unreadable reply"}");
            Finish(id, "");
            yield break;
        }
        var uuid = uuidValue.GetString() ?? "";
        host.SendCallback("OnWxQrCodeLoad", qrValue.GetString() ?? "");
        var scanned = false;
        while (true)
        {
            // The wait opens the loop, so a failed or unreadable poll, which continues from here,
            // is retried after a second rather than at once.
            yield return new WaitForSeconds(PollInterval);
            using var poll = WebRequest.Get($"{server}/platform/wxqr/status?uuid={Uri.EscapeDataString(uuid)}");
            poll.timeout = 10;
            yield return poll.SendWebRequest();
            if (poll.errorKind != WebRequestError.None || Read(poll.text) is not { } status) continue;
            // Any other status, or none, matches no case and leads to the next poll.
            switch (Field(status, "status"))
            {
                // The server may answer "scanned" to several polls; the flag reports it once. A
                // confirmation between two polls skips this step altogether.
                case "scanned" when !scanned:
                    scanned = true;
                    host.SendCallback("OnWxQrCodeScanned", ScannedText);
                    break;
                case "confirmed":
                    var echoed = Field(status, "state");
                    // A code is accepted only with the state this attempt sent, since another
                    // state means that the answer belongs to a different request.
                    if (echoed != form["state"]) Debug.LogWarning("QR sign-in refused: the state did not match this attempt.");
                    Finish(id, echoed == form["state"] ? Field(status, "code") : "");
                    yield break;
                case "expired":
                    Finish(id, "");
                    yield break;
            }
        }
    }

    private void Finish(int id, string authCode)
    {
        // An older attempt must not clear the handle of a newer one, or Stop could no longer reach
        // it.
        if (id == attempt) running = null;
        host.SendCallback("OnWxQrLoginResp", authCode);
    }

    private static JsonElement? Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            // Cloned because the document is disposed on return, and its elements cannot be read
            // after that.
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing or non-string field reads as empty, so callers need no null check.
    /// </summary>
    private static string Field(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
