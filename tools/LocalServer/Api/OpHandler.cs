using Google.Protobuf;

namespace LocalServer.Api;

internal sealed record OpHandler(bool Open, Func<OpContext, ByteString, IMessage> Handle);
