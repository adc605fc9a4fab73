using Engine;
using GameSystems.App;

// Posts envelopes with the engine's web request, always with a finite time-out.
public class WebRequestTransport(float timeoutSeconds) : IServerTransport
{
    // The server reads the body as the binary envelope whatever this header says.
    private const string ContentType = "application/x-www-form-urlencoded";

    public IServerTransfer Post(string url, byte[] envelope)
    {
        // An empty or malformed address would never complete; plain http off this machine would expose the token.
        if (!AddressPolicy.IsAcceptable(url))
            return new Refused($"Refused server address \"{url}\": requests go over https unless the server is on this machine.");
        var request = WebRequest.Post(url, envelope, ContentType);
        request.timeout = timeoutSeconds;
        request.SendWebRequest();
        return new Transfer(request);
    }

    private sealed class Transfer(WebRequest request) : IServerTransfer
    {
        public TransferOutcome Outcome => !request.isDone ? TransferOutcome.Pending : request.errorKind switch
        {
            WebRequestError.None => TransferOutcome.Success,
            WebRequestError.HttpStatus => TransferOutcome.HttpError,
            _ => TransferOutcome.ConnectionError,
        };

        public string? Error => request.error;

        public byte[]? Body => request.data;

        public void Dispose() => request.Dispose();
    }

    private sealed class Refused(string reason) : IServerTransfer
    {
        public TransferOutcome Outcome => TransferOutcome.ConnectionError;

        public string? Error => reason;

        public byte[]? Body => null;

        public void Dispose() { }
    }
}
