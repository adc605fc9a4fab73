// Where the sender's envelopes go: HTTP in the app, a scripted stand-in in tests.
public interface IServerTransport
{
    IServerTransfer Post(string url, byte[] envelope);
}
