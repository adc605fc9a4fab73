/*
 * One posted envelope whose ending the test chooses: it stays Pending until a Reply or Fail method
 * sets the outcome. Dispose only raises a flag, so a test can still deliver a late reply to a
 * dropped transfer.
 */
using Google.Protobuf;
using Network;

namespace App.Tests.Net;

public sealed class ScriptedTransfer(string url, CommonReq envelope) : IServerTransfer
{
    public string Url { get; } = url;

    public CommonReq Envelope { get; } = envelope;

    /// <summary>
    /// Single throws unless the envelope holds exactly one message.
    /// </summary>
    public Submsg Part => Envelope.Msgarr.Single();

    public TransferOutcome Outcome { get; private set; } = TransferOutcome.Pending;

    public string? Error { get; private set; }

    public byte[]? Body { get; private set; }

    public bool Disposed { get; private set; }

    public void Reply(CommonResp reply) => Reply(reply.ToByteArray());

    public void Reply(byte[] body) => (Outcome, Body) = (TransferOutcome.Success, body);

    public void FailConnection() => (Outcome, Error) = (TransferOutcome.ConnectionError, "Cannot connect to destination host");

    public void FailStatus(byte[] body) => (Outcome, Error, Body) = (TransferOutcome.HttpError, "HTTP/1.1 500 Internal Server Error", body);

    public void Dispose() => Disposed = true;
}
