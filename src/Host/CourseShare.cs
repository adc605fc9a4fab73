/*
 * Saves a shared picture under a .png name and reports the outcome through the
 * OnWxShareFriendsResp callback. Share asks the optional confirmation hook, then goes by the image
 * text: an accepted address is downloaded by a coroutine on the messenger, other text is decoded
 * as base64 and written at once. Refuse and Saved send the failure and success answers for both
 * routes.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Host;

// Sharing to friends on a desktop: the picture (base64 PNG, or an address of one) is saved in the
// data folder's "Share" folder and the host answers "0" (done), "-1" when there was no picture to save
// (failed), or "-2" when the person cancelled the share.
public sealed class CourseShare(HostActivity host)
{
    public const string Success = "0";
    public const string Failure = "-1";
    public const string Cancelled = "-2";

    public string? LastSavedPath { get; private set; }

    public string Folder => Path.Combine(host.DataPath, "Share");

    public void Share(string image, string shareType, string title, string description)
    {
        // Without a hook the result is null, which is not equal to false, so the share goes ahead.
        if (host.Settings.ConfirmShare?.Invoke() == false)
        {
            Debug.Log("Share cancelled.");
            host.SendCallback("OnWxShareFriendsResp", Cancelled);
            return;
        }
        var target = Path.Combine(Folder, $"share-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..6]}.png");
        // Plain http passes only for a loopback host. Any other http address falls through to the
        // base64 decoder, which rejects its colon, and ends in Refuse.
        if (Uri.TryCreate(image, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            host.Messenger.StartCoroutine(Download(uri, target));
            return;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(image);
        }
        catch (FormatException)
        {
            bytes = [];
        }
        // White space alone decodes to zero bytes without an exception, so this check covers it as
        // well as the undecodable text caught above.
        if (bytes.Length == 0)
        {
            Refuse("Share refused: the picture is neither base64 nor an https address.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"Share picture could not be saved: {e.Message}");
            return;
        }
        Saved(target);
    }

    private IEnumerator Download(Uri uri, string target)
    {
        using var request = WebRequest.Get(uri.AbsoluteUri);
        request.timeout = 30;
        request.downloadPath = target;
        yield return request.SendWebRequest();
        if (request.errorKind != WebRequestError.None)
        {
            Refuse($"Share picture could not be fetched: {request.error}");
            yield break;
        }
        Saved(target);
    }

    private void Refuse(string why)
    {
        Debug.LogWarning(why);
        host.SendCallback("OnWxShareFriendsResp", Failure);
    }

    private void Saved(string path)
    {
        LastSavedPath = path;
        Debug.Log("Shared picture saved to " + path);
        host.SendCallback("OnWxShareFriendsResp", Success);
    }
}
