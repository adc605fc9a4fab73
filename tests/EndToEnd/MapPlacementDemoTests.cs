using System.Diagnostics;
using Desktop;
using Engine;
using Network;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map demo in a real window: a good chosen by key and placed by a replayed press and release,
// then selected by a click, turned and removed by key, as the server stores it.
public sealed class MapPlacementDemoTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int From = 900;
    // The centre of cell (10, 8) as the map camera first shows it.
    private const int X = 654, Y = 396;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-map-place-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    // G chooses the first good; a press held still on the middle of the map places it on release;
    // 0 chooses nothing, a click on the good selects it, R turns it and Delete removes it.
    private static string Input() => string.Join('\n',
        $"{From} keydown G", $"{From + 2} keyup G",
        $"{From + 4} move {X} {Y}", $"{From + 5} press 0", $"{From + 30} release 0",
        $"{From + 120} keydown Alpha0", $"{From + 122} keyup Alpha0",
        $"{From + 124} move {X} {Y}", $"{From + 125} press 0", $"{From + 127} release 0",
        $"{From + 140} keydown R", $"{From + 142} keyup R",
        $"{From + 200} keydown Delete", $"{From + 202} keyup Delete");

    [WindowFact]
    public void A_good_placed_by_press_and_release_stands_where_the_pointer_was_and_turns_by_key()
    {
        Directory.CreateDirectory(ShotFolder);
        var replay = InputReplay.Parse(Input(), "map-place");
        var options = new HostOptions
        {
            DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true, InputReplay = replay,
            LogFile = Path.Combine(data, "Player.log"),
        };
        var shot = Path.Combine(ShotFolder, "map-placed.png");
        var crownAt = Vector3.zero;
        var demo = Demos.Create("map");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            using var logs = new LogCapture();
            Assert.True(Run(host, MapUp), "The map never opened.");
            Assert.True(replay.FramesPlayed < From - 20, $"The map opened at frame {replay.FramesPlayed}, after the input was due.");
            Assert.True(Run(host, () => replay.FramesPlayed >= From + 190));
            var manager = MapManager.Current!;
            Assert.True(Run(host, () => manager.PlanetObjects.Count == 1 && !RoateObjectCommand.IsTurning(manager.PlanetObjects.First().Id), 20),
                "No good was placed.");
            var placed = manager.PlanetObjects.Single();
            Assert.Contains("click " + placed.Id, logs.Messages(LogType.Log));
            Assert.Equal(2001, placed.PlanetObjectVO.ConfigId);
            Assert.Equal(270, placed.PlanetObjectVO.RotationY);
            var camera = Camera.main!;
            Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector3(X, Height - Y, 0)), out var hit, 1000f, LayerMask.GetMask("Terrain")));
            var under = MapManager.Grid!.GetCell(hit.point)!.coordinates;
            Assert.Equal((under.X, under.Z), (placed.Coordinates.X, placed.Coordinates.Z));

            var model = AppFacade.GetInstance().RetrieveProxy<MapProxy>()!;
            var server = AppFacade.GetInstance().RetrieveProxy<ServerProxy>()!;
            var stored = server.Request<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = model.PlanetID });
            Assert.True(Run(host, () => stored.isDone, 10));
            var good = Assert.Single(stored.Resp!.List);
            Assert.Equal((placed.Id, under.X, under.Z, 270), (good.Id, good.PositionX, good.PositionZ, good.PositionY));

            // Where the tree's crown shows: a little above the good's foot, wherever the camera looks from.
            crownAt = camera.WorldToScreenPoint(placed.gameObject.transform.position + Vector3.up * 5f);
            ScreenCapture.CaptureScreenshot(shot);
            Assert.True(Run(host, () => replay.Finished));
            Assert.True(Run(host, () => manager.PlanetObjects.Count == 0, 20), "Delete did not remove the selected good.");
            var after = server.Request<UserPlanetGoodsReq, UserPlanetGoodsResp>(OpCode.UserPlanetGoods, new UserPlanetGoodsReq { PlanetDataId = model.PlanetID });
            Assert.True(Run(host, () => after.isDone, 10));
            Assert.Empty(after.Resp!.List);
        }
        // The tree's crown (blue-green) where the good was placed; plain grass a little below it.
        var image = Texture2D.FromImage(File.ReadAllBytes(shot))!;
        Color32 At(int x, int y) => image.GetPixel(x, Height - 1 - y);
        var crown = At((int)crownAt.x, Height - 1 - (int)crownAt.y);
        var grass = At((int)crownAt.x, Height - 1 - (int)crownAt.y + 120);
        Assert.True(Math.Abs(crown.b - grass.b) + Math.Abs(crown.r - grass.r) > 30, $"No good shows at the pointer ({crown} against {grass}).");
    }
}
