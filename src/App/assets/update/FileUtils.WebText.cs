/*
 * Wraps one text download in an object that callers wait on through Enumerator and then read
 * through Text. Fetch takes over the request that Begin sent, or sends its own, and loops until
 * one succeeds; a failed request is logged, announced and disposed of before the user is asked to
 * confirm. Send, Fetch and Release share the request field, where null means that none is held.
 */
using System.Collections;
using Engine;

// Whole-text reads from the content server: a failed read tells the user and is tried again when they confirm.
public static partial class FileUtils
{
    public const string WebTextAlertTitle = "网络错误";
    public const string WebTextAlertText = "无法连接到服务器，点击确定重试。\nURL:{0}\nERROR:{1}";

    public static AsyncText ReadAllTextFromWebUrl(string url) => new(url);

    public class AsyncText
    {
        private readonly string url;
        private WebRequest? request;

        public AsyncText(string url)
        {
            this.url = url;
            // An iterator's body waits for the first MoveNext, so constructing the object sends
            // nothing.
            Enumerator = Fetch();
        }

        /// <summary>
        /// Empty until Enumerator has run to its end, and also after a success without a body.
        /// </summary>
        public string Text { get; private set; } = "";

        public IEnumerator Enumerator { get; }

        // Sends the first request now rather than when the text is first waited for, so two texts
        // asked one after the other travel side by side.
        public AsyncText Begin()
        {
            if (request is null) Send();
            return this;
        }

        private WebRequest Send()
        {
            request = WebRequest.Get(url);
            request.SendWebRequest();
            sentAt = Time.realtimeSinceStartupAsDouble;
            return request;
        }

        private double sentAt;

        private IEnumerator Fetch()
        {
            while (true)
            {
                var request = this.request ?? Send();
                // The timeout counts from the send, so the time a begun request travelled before
                // anyone waited for it counts too.
                var started = sentAt;
                var timedOut = false;
                while (!request.isDone)
                {
                    if (Time.realtimeSinceStartupAsDouble - started > AppServices.Current.WebTextTimeout)
                    {
                        timedOut = true;
                        break;
                    }
                    yield return null;
                }
                if (!timedOut && request.errorKind == WebRequestError.None)
                {
                    // Taken before Release disposes of the request it comes from.
                    Text = request.text ?? "";
                    Release();
                    yield break;
                }
                var error = timedOut ? "Request timeout" : request.error ?? "Unknown error";
                // Only a request that finished with a bad HTTP status is an HttpError; a timeout
                // or other failure is a NetworkError.
                var kind = !timedOut && request.errorKind == WebRequestError.HttpStatus ? "HttpError" : "NetworkError";
                Debug.LogError("【文件获取错误】" + error);
                AppFacade.GetInstance().SendNotification(NotificationStatics.CDNErrorEncountered, new Dictionary<string, string>
                {
                    ["url"] = url,
                    ["errorMessage"] = error,
                    ["errorType"] = kind,
                });
                Release();
                yield return MessageBox.ShowAlertBox(string.Format(WebTextAlertText, url, error), WebTextAlertTitle);
            }
        }

        private void Release()
        {
            request?.Dispose();
            request = null;
        }
    }
}
