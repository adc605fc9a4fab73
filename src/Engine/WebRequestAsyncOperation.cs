namespace Engine;

// What a step routine yields to wait for a request; completes on the main thread in the frame pump.
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
}
