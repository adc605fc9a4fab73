extern alias server;

using Engine;
using GameSystems.App;
using server::LocalServer;

namespace App.Tests.Platform;

// The platform routes as the local game server itself serves them, beside its API.
public sealed class LocalServerPlatformTests : PlatformTest
{
    private readonly LocalGameServer game = new();
    private readonly string baseUrl;

    public LocalServerPlatformTests()
    {
        baseUrl = game.Start();
        UseResource($$"""{ "StartUrl": "{{baseUrl}}/appApi/urls" }""");
    }

    public override void Dispose()
    {
        game.Dispose();
        base.Dispose();
    }

    private void Refresh()
    {
        var run = CoroutineHelper.Run(PackageInfo.RequestRemoteUrls());
        Assert.True(Host.StepUntil(() => run.isDone));
    }

    [Fact]
    public void The_refresh_points_the_app_at_the_running_server()
    {
        Refresh();

        Assert.Equal(game.ApiUrl, PackageInfo.inst.ApiUrl);
        Assert.Equal(game.CdnWarnUrl, PackageInfo.inst.CdnWarnUrl);
        Assert.Equal(baseUrl + "/simpleApi/v2/collectError/", PackageInfo.inst.ErrInfoUrl);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void An_error_is_collected_by_the_running_server()
    {
        Refresh();
        var handler = new GameObject("ErrorReport").AddComponent<ExceptionHandler>();
        try
        {
            Debug.LogError("sky table has no row 0");
            Host.Step();
            Assert.True(Host.StepUntil(() => !handler.IsUploading && handler.WaitingUploads == 0));

            // The server answers 200 to the details only under the signature it gave for the fingerprint.
            Assert.Contains(Logs.Messages(LogType.Log), m => m == "@@@@@@[ErrorReport][info][respInfoReport.status]：200");
        }
        finally
        {
            Engine.Object.DestroyImmediate(handler.gameObject);
        }
    }
}
