/*
 * Keeps each host callback in order of arrival. The host finds the public methods by name and
 * passes one text; they all end in Record, which adds the current frame number so that tests can
 * check when a callback came as well as what it said.
 */
using Engine;

namespace Host.Tests;

// Stands where the app's callback receiver stands and records every callback with its frame.
public sealed class CallbackRecorder : Behaviour
{
    public List<(string method, string text, int frame)> Calls { get; } = [];

    /// <summary>
    /// Evaluated lazily: each enumeration filters Calls again, so a result kept across frames also
    /// shows callbacks recorded later.
    /// </summary>
    public IEnumerable<string> Texts(string method) => Calls.Where(c => c.method == method).Select(c => c.text);

    private void Record(string method, string text) => Calls.Add((method, text, Time.frameCount));

    public void OnWxLoginResp(string text) => Record(nameof(OnWxLoginResp), text);
    public void OnWxQrCodeLoad(string text) => Record(nameof(OnWxQrCodeLoad), text);
    public void OnWxQrCodeScanned(string text) => Record(nameof(OnWxQrCodeScanned), text);
    public void OnWxQrLoginResp(string text) => Record(nameof(OnWxQrLoginResp), text);
    public void OnWxShareFriendsResp(string text) => Record(nameof(OnWxShareFriendsResp), text);
    public void OnOAIDMsgResp(string text) => Record(nameof(OnOAIDMsgResp), text);
    public void AndroidPayResponse(string text) => Record(nameof(AndroidPayResponse), text);
}
