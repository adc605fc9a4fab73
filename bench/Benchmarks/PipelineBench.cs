using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Benchmarks.Support;
using Engine;
using Google.Protobuf;
using LocalServer;
using Network;

namespace Benchmarks;

// Requests through the request pipeline against the local server on loopback, beside bare
// HttpClient posts of the same envelope with the same reply parse (the baseline). The app's
// logging stays on (to its log file; the console is the benchmark's own pipe).
//
// - PipelineFreeLoop: the frame loop runs as fast as it can, stepping without waiting for the
//   reply; its Ratio is the throughput figure (time per request against the bare post).
// - Pipeline60Fps: frames at 60 a second as the app runs, each request asked from a component's
//   Update as the app's code asks; the columns show how long a reply waited beyond its round trip
//   (the bare post's median): at most one frame, 16.7 ms, is the aim. The time includes the pacing's
//   own jitter (a sleep overshoots by a fraction of a millisecond), so the frames column counts the
//   frames from the one that asked to the one that saw the reply: 1 is the aim.
[Config(typeof(PipelineConfig))]
[MemoryDiagnoser]
public class PipelineBench
{
    private const int Requests = 50;
    private const int PacedRequests = 20;
    private const double FrameSeconds = 1.0 / 60.0;
    private const string BeyondRoundTrip = "BeyondRoundTripMs";
    private const string FramesWaited = "FramesWaited";

    private readonly LocalGameServer server = new();
    private readonly HttpClient http = new();
    private HeadlessHost? host;
    private string logFolder = "";
    private byte[] envelope = [];
    private double roundTripMs;

    private sealed class PipelineConfig : ManualConfig
    {
        public PipelineConfig()
        {
            AddColumn(new FigureColumn(BeyondRoundTrip, "Wait beyond RTT (median ms)"));
            AddColumn(new FigureColumn(BeyondRoundTrip, "Wait beyond RTT (max ms)", largest: true));
            AddColumn(new FigureColumn(FramesWaited, "Frames waited (max)", largest: true, format: "0"));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        server.Start();
        logFolder = Directory.CreateTempSubdirectory("pipeline-bench-").FullName;
        host = new HeadlessHost(new HostOptions { ConsoleLog = false, LogFile = Path.Combine(logFolder, "Player.log") });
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

        // The round trip the paced figure is measured against: the bare post's median, warm.
        var times = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var clock = Stopwatch.StartNew();
            BarePost().GetAwaiter().GetResult();
            if (i >= 50) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        roundTripMs = times[times.Count / 2];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppFacade.PurgeInstance();
        AppServices.Reset();
        host?.Dispose();
        server.Dispose();
        http.Dispose();
        Directory.Delete(logFolder, true);
    }

    private static ServerProxy Proxy => AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;

    private async Task<UserDataResp> BarePost()
    {
        using var content = new ByteArrayContent(envelope);
        using var response = await http.PostAsync(server.ApiUrl, content);
        var reply = CommonResp.Parser.ParseFrom(await response.Content.ReadAsByteArrayAsync());
        return UserDataResp.Parser.ParseFrom(reply.Msgarr[0].Body);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public async Task BareHttpClient()
    {
        for (var i = 0; i < Requests; i++)
            await BarePost();
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public void PipelineFreeLoop()
    {
        IServerRequest last = null!;
        for (var i = 0; i < Requests; i++) last = Proxy.Request<UserDataReq, UserDataResp>(OpCode.UserData, new UserDataReq());
        var clock = Stopwatch.StartNew();
        while (!last.isDone)
        {
            host!.Step();
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("The pipeline did not finish.");
        }
        if (!last.Succeed) throw new InvalidOperationException("The last request failed.");
    }

    [Benchmark(OperationsPerInvoke = PacedRequests)]
    public void Pipeline60Fps()
    {
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.Left = PacedRequests;
        var clock = Stopwatch.StartNew();
        var frame = 0;
        while (asker.Left > 0 || asker.Pending is not null)
        {
            host!.Step();
            frame++;
            var wait = frame * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("The paced pipeline did not finish.");
        }
        foreach (var latency in asker.Latencies)
            Figures.Record(nameof(PipelineBench) + "." + nameof(Pipeline60Fps), BeyondRoundTrip, latency - roundTripMs);
        foreach (var frames in asker.Frames)
            Figures.Record(nameof(PipelineBench) + "." + nameof(Pipeline60Fps), FramesWaited, frames);
        Engine.Object.Destroy(asker.gameObject);
    }

    // Asks the next request in Update once the last one is done, and sees it done in LateUpdate,
    // after the frame's step routines (where the pipeline completes requests).
    public sealed class Asker : Behaviour
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double asked;
        private int askedFrame;

        public int Left { get; set; }
        public IServerRequest? Pending { get; private set; }
        public List<double> Latencies { get; } = [];
        public List<int> Frames { get; } = [];

        protected override void Update()
        {
            if (Pending is not null || Left == 0) return;
            Left--;
            asked = clock.Elapsed.TotalMilliseconds;
            askedFrame = Time.frameCount;
            Pending = Proxy.Request<UserDataReq, UserDataResp>(OpCode.UserData, new UserDataReq());
        }

        protected override void LateUpdate()
        {
            if (Pending is not { isDone: true } done) return;
            if (!done.Succeed) throw new InvalidOperationException("A paced request failed.");
            Latencies.Add(clock.Elapsed.TotalMilliseconds - asked);
            Frames.Add(Time.frameCount - askedFrame);
            Pending = null;
        }
    }
}
