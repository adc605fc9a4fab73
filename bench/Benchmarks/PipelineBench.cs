using BenchmarkDotNet.Attributes;
using Engine;
using Google.Protobuf;
using LocalServer;
using Network;

namespace Benchmarks;

// Requests per second through the request pipeline against the local server on loopback, beside
// the same number of bare HttpClient posts of the same envelope (the baseline: see the ratio).
[MemoryDiagnoser]
public class PipelineBench
{
    private const int Requests = 50;

    private readonly LocalGameServer server = new();
    private readonly HttpClient http = new();
    private HeadlessHost? host;
    private byte[] envelope = [];

    [GlobalSetup]
    public void Setup()
    {
        server.Start();
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        AppFacade.PurgeInstance();
        AppServices.Current.ApiUrl = () => server.ApiUrl;
        AppFacade.GetInstance().RegisterSystem<NetworkSystem>();

        var proxy = Proxy;
        var signIn = proxy.RawRequest((int)OpCode.VisitorLogin, new VisitorLoginReq { Code = "bench" }.ToByteArray());
        if (!host.StepUntil(() => signIn.isDone) || !signIn.Succeed) throw new InvalidOperationException("The visitor sign-in failed.");
        var resp = VisitorLoginResp.Parser.ParseFrom(signIn.Resp);
        (proxy.userID, proxy.token) = (resp.User.UserId, resp.Token);
        envelope = new CommonReq
        {
            Uid = proxy.userID, Token = proxy.token, Msgarr = { new Submsg { Cmd = (int)OpCode.UserData } },
        }.ToByteArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppFacade.PurgeInstance();
        AppServices.Reset();
        host?.Dispose();
        server.Dispose();
        http.Dispose();
    }

    private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public async Task BareHttpClient()
    {
        for (var i = 0; i < Requests; i++)
        {
            using var content = new ByteArrayContent(envelope);
            using var response = await http.PostAsync(server.ApiUrl, content);
            await response.Content.ReadAsByteArrayAsync();
        }
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public void Pipeline()
    {
        IServerRequest last = null!;
        for (var i = 0; i < Requests; i++) last = Proxy.Request<UserDataReq, UserDataResp>(OpCode.UserData, new UserDataReq());
        if (!host!.StepUntil(() => last.isDone, maxFrames: 100_000, timeoutSeconds: 60) || !last.Succeed)
            throw new InvalidOperationException("The pipeline did not finish.");
    }
}
