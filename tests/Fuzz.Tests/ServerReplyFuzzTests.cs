/*
 * Sends damaged server replies down the paths that read them: the protobuf parsers, the running
 * request sender and the Lua decoders. Envelope builds the valid replies, and the tests damage
 * either whole envelopes or the bodies taken out of them. For the sender, SenderWorld starts a
 * host and the network system over a Transport that records each post and leaves it pending until
 * the test replies. Its Answer method then steps the host until the request ends or is posted
 * again. Facade and services are static, so the world resets them both before and after use.
 */
using AppFramework.Lua;
using Engine;
using Google.Protobuf;
using Network;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// A game server's reply: an envelope of messages, each an operation code and a body. The sender drops an
// envelope that does not parse (InvalidProtocolBufferException) and sends again; a body that does not parse
// fails its request. The scripts decode bodies with pb.decode, which fails as a Lua error.
public sealed class ServerReplyFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The operation code is not consulted: each body goes through all of these, so a parser also
    /// meets bodies of other types.
    /// </summary>
    private static readonly MessageParser[] ReplyParsers =
        [UserAccountResp.Parser, UserChildResp.Parser, UserDataResp.Parser, VersionResp.Parser, CommonResp.Parser];

    /// <summary>
    /// Three shapes: one message, two messages, and an envelope with none. GoldCoin is 1L &lt;&lt;
    /// 40 so that it does not fit in 32 bits.
    /// </summary>
    public static byte[][] Replies() =>
    [
        Envelope((int)OpCode.UserAccount, new UserAccountResp { Result = ResultCode.Success, Grade = 3, GoldCoin = 1L << 40, FlashCampSign = true }),
        Envelope((int)OpCode.UserData, new UserDataResp { Result = ResultCode.Success },
            new Submsg { Cmd = (int)OpCode.UserChild, Body = new UserChildResp { Child = new Child { ChildNickname = "小明", ChildGender = 1 } }.ToByteString() }),
        new CommonResp { State = false }.ToByteArray(),
    ];

    [Fact]
    public void A_damaged_envelope_and_its_bodies_parse_or_are_refused_as_protocol_errors() =>
        Fuzzing.Run("server reply", Replies(), text: false, bytes =>
        {
            // A failure here ends the case as a refusal. A body's failure is caught below instead,
            // so the remaining parsers and messages are still tried.
            var reply = CommonResp.Parser.ParseFrom(bytes);
            foreach (var part in reply.Msgarr)
                foreach (var parser in ReplyParsers)
                    try
                    {
                        parser.ParseFrom(part.Body);
                    }
                    catch (InvalidProtocolBufferException)
                    {
                    }
            return true;
        }, e => e is InvalidProtocolBufferException, output);

    [Fact]
    public void A_damaged_reply_to_the_sender_fails_or_resends_the_request_and_the_sender_goes_on()
    {
        using var world = new SenderWorld();
        byte[][] answers =
        [
            Envelope((int)OpCode.UserAccount, new UserAccountResp { Result = ResultCode.Success, Grade = 3, GoldCoin = 1L << 40 }),
            Envelope((int)OpCode.UserAccount, new UserAccountResp { VipState = 1 },
                new Submsg { Cmd = (int)OpCode.UserChild, Body = new UserChildResp { Child = new Child { ChildNickname = "小明" } }.ToByteString() },
                new Submsg { Cmd = (int)OpCode.UserData, Body = new UserDataResp().ToByteString() }),
        ];
        // No exception is accepted: damage has to show as a failed or repeated request. All cases
        // share one world, so Answer must leave no request open behind it.
        Fuzzing.Run("sender reply", answers, text: false, world.Answer, _ => false, output);
    }

    [Fact]
    public void A_damaged_body_decoded_by_a_script_gives_a_table_or_a_Lua_error()
    {
        // The environment stays in LuaFacade and is shared with the JSON test below; whichever
        // runs first creates it if none is there.
        var env = LuaFacade.LuaEnv ??= LuaFacade.CreateLuaEnv();
        // Empty bodies are dropped, as they leave nothing to damage.
        var bodies = Replies().SelectMany(r => CommonResp.Parser.ParseFrom(r).Msgarr).Select(m => m.Body.ToByteArray()).Where(b => b.Length > 0).ToArray();
        Fuzzing.Run("pb.decode", bodies, text: false, bytes =>
        {
            env.SetGlobal("fuzzbody", bytes);
            // pcall turns a decoding error into false. The bodies are of different types, so
            // success with either one is enough.
            var results = env.DoString("""
                local pb = require 'pb'
                local ok, a = pcall(pb.decode, 'network.UserChildResp', fuzzbody)
                local ok2, b = pcall(pb.decode, 'network.UserAccountResp', fuzzbody)
                return ok or ok2
                """);
            return results is [true];
        }, _ => false, output);
    }

    [Fact]
    public void A_damaged_JSON_text_decoded_by_a_script_gives_a_value_or_a_Lua_error()
    {
        var env = LuaFacade.LuaEnv ??= LuaFacade.CreateLuaEnv();
        // The last id, 9007199254740993, is 2^53 + 1, the first whole number a double cannot hold.
        byte[][] samples =
        [
            """{"result": "SUCCESS", "list": [1, 2.5, -3e5, true, null, {"名字": "小明"}], "nested": {"a": {"b": []}}}"""u8.ToArray(),
            """[{"id": 1, "url": "https://example/a?b=c"}, {"id": 9007199254740993}]"""u8.ToArray(),
        ];
        Fuzzing.Run("rapidjson.decode", samples, text: true, bytes =>
        {
            env.SetGlobal("fuzztext", System.Text.Encoding.UTF8.GetString(bytes));
            var ok = env.DoString("""
                local ok, value = pcall(require('rapidjson').decode, fuzztext)
                return ok
                """);
            return ok is [true];
        }, _ => false, output);
    }

    /// <summary>
    /// The message is serialized first and carried as bytes inside its Submsg, so damage can hit a
    /// body while the envelope still parses. Further messages follow in the order given.
    /// </summary>
    private static byte[] Envelope(int op, IMessage message, params Submsg[] more)
    {
        var reply = new CommonResp { State = true, Msgarr = { new Submsg { Cmd = op, Body = message.ToByteString() } } };
        reply.Msgarr.Add(more);
        return reply.ToByteArray();
    }

    // One engine world, facade and running sender for all cases, over a transport the test answers.
    private sealed class SenderWorld : IDisposable
    {
        private readonly HeadlessHost host = new(new HostOptions { ConsoleLog = false });
        private readonly Transport transport = new();

        public SenderWorld()
        {
            // Comes before the assignments below, so that transport and address are set on the
            // services left after the reset, and before the network system is registered.
            Restore();
            AppServices.Current.Transport = transport;
            AppServices.Current.ApiUrl = () => "http://127.0.0.1:9/fuzz";
            AppFacade.GetInstance().RegisterSystem<NetworkSystem>();
            Proxy.AddRoute((int)OpCode.UserChild, typeof(UserChildResp));
        }

        private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

        // The request ends, or is sent again after its pause; either way the sender still runs.
        public bool Answer(byte[] body)
        {
            var request = Proxy.Request<UserAccountReq, UserAccountResp>(OpCode.UserAccount, new UserAccountReq());
            // Counted after the request is made, so the wait relies on the post happening during a
            // host step, not inside Request.
            var posted = transport.Posts.Count;
            Step(() => transport.Posts.Count > posted);
            transport.Posts[^1].Reply(body);
            var before = transport.Posts.Count;
            // Two ways out: the request is done, or a new post shows that it was sent again.
            Step(() => request.isDone || transport.Posts.Count > before);
            if (!ServerRequestQueueSender.IsRunning) throw new InvalidOperationException("the sender stopped");
            if (!request.isDone)
            {
                if (transport.Posts.Count == before) throw new InvalidOperationException("the request is neither done nor sent again");
                // Sent again after an unreadable reply: answered properly, so the next case starts clean.
                transport.Posts[^1].Reply(Envelope((int)OpCode.UserAccount, new UserAccountResp()));
                Step(() => request.isDone);
            }
            // A reply may refuse the token; the next case signs in afresh.
            Proxy.SetTokenState(true);
            // Read after a possible second reply, so it tells how the request ended, not whether
            // the damaged bytes were readable.
            return request.Succeed;
        }

        private void Step(Func<bool> until)
        {
            // The condition is tested before each step, so none is taken if it already holds.
            // After 200 steps it returns silently, and the caller must check again.
            for (var i = 0; i < 200 && !until(); i++) host.Step();
        }

        public void Dispose()
        {
            // The facade and services go first, while the engine host still exists.
            Restore();
            host.Dispose();
        }

        private static void Restore()
        {
            AppFacade.PurgeInstance();
            AppServices.Reset();
        }
    }

    private sealed class Transport : IServerTransport
    {
        public List<Transfer> Posts { get; } = [];

        public IServerTransfer Post(string url, byte[] envelope)
        {
            var transfer = new Transfer();
            Posts.Add(transfer);
            return transfer;
        }
    }

    private sealed class Transfer : IServerTransfer
    {
        public TransferOutcome Outcome { get; private set; } = TransferOutcome.Pending;
        public string? Error => null;
        public byte[]? Body { get; private set; }
        /// <summary>
        /// Both are set in one call between host steps, so the sender finds the outcome and its
        /// body together.
        /// </summary>
        public void Reply(byte[] body) => (Outcome, Body) = (TransferOutcome.Success, body);
        public void Dispose() { }
    }
}
