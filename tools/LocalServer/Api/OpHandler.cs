using Google.Protobuf;

namespace LocalServer.Api;

// Changes: the operation changes stored state, so its answer is kept for a resend that names the same request id.
internal sealed record OpHandler(bool Open, Func<OpContext, ByteString, IMessage> Handle, bool Changes = false);
