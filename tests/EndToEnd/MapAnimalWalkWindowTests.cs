using System.Diagnostics;
using Desktop;
using Engine;
using PlanetMap;
using TestSupport;
using static EndToEnd.MapWindow;

namespace EndToEnd;

// The map demo in a real window: a fox put on the map as a stored good rests, then walks cell by cell
// towards a free cell; two screenshots a few seconds apart show it further along its row. A rabbit the
// child places afterwards walks as well.
public sealed class MapAnimalWalkWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private const int Fox = 2102, Rabbit = 2004;

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "endtoend-screenshots");

    private readonly string data = Directory.CreateTempSubdirectory("endtoend-map-walk-").FullName;

    public void Dispose() => SharedContent.TryDelete(data);

    // Orange fox fur in a box around a screen point (bottom-up y, as the camera gives it).
    private static int Fur(Texture2D image, Vector3 at, int half = 24)
    {
        var count = 0;
        for (var x = (int)at.x - half; x <= (int)at.x + half; x++)
            for (var y = (int)at.y - half; y <= (int)at.y + half; y++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                Color32 c = image.GetPixel(x, y);
                if (c.r > 150 && c.g is > 60 and < 170 && c.b < 90 && c.r - c.g > 60) count++;
            }
        return count;
    }

    [WindowFact]
    public void A_fox_on_the_map_walks_cell_by_cell_and_two_shots_show_it_further_along()
    {
        Directory.CreateDirectory(ShotFolder);
        var options = new HostOptions
        {
            DataPath = data, ConsoleLog = false, ScreenWidth = Width, ScreenHeight = Height, SteppedFrames = true,
            LogFile = Path.Combine(data, "Player.log"),
        };
        var early = Path.Combine(ShotFolder, "map-animal-walk-1.png");
        var late = Path.Combine(ShotFolder, "map-animal-walk-2.png");
        Vector3 earlyAt, lateAt, homeOnScreen;
        var demo = Demos.Create("map");
        demo.Prepare(options);
        using (var host = new DesktopHost(options))
        using (demo)
        {
            demo.Boot();
            Assert.True(Run(host, MapUp), "The map never opened.");
            // Rests take their shortest time, and the walk heads for cell (15, 8), five cells along +x.
            var manager = MapManager.Current!;
            AppServices.Current.Between = (min, _) => min;
            AppServices.Current.Pick = _ => Math.Max(0, manager.EmptyCells().FindIndex(c => c.coordinates.X == 15 && c.coordinates.Z == 8));
            var vo = PlanetObjectVO.ParseFrom(new Network.PlanetGoodInfo { Id = 9001, GoodId = Fox, PositionX = 10, PositionZ = 8, Size = 1000 });
            AppFacade.GetInstance().SendNotification(Noti.AddPlanetObjectToMapCommand, vo);
            Assert.True(Run(host, () => manager.GetPlanetObj(9001) is not null, 20), "The fox never came onto the map.");
            var fox = manager.GetPlanetObj(9001)!;
            var action = fox.gameObject.GetComponent<AnimalAction>();
            Assert.NotNull(action);
            var camera = Camera.main!;
            homeOnScreen = camera.WorldToScreenPoint(fox.CurrentPosition + Vector3.up * 3f);

            Assert.True(Run(host, () => action.IsWalking && fox.GetCell()!.coordinates.X == 12, 30), "The fox never walked.");
            earlyAt = camera.WorldToScreenPoint(fox.CurrentPosition + Vector3.up * 3f);
            var earlyX = fox.CurrentPosition.x;
            ScreenCapture.CaptureScreenshot(early);
            host.Frame();
            // A few seconds on: it reached the cell next to its target and rests there.
            var until = Time.time + 3f;
            var cells = new List<int>();
            Assert.True(Run(host, () =>
            {
                var x = fox.GetCell()!.coordinates.X;
                if (cells.Count == 0 || cells[^1] != x) cells.Add(x);
                return Time.time >= until;
            }, 30));
            Assert.Equal([12, 13, 14], cells);
            Assert.Equal(8, fox.GetCell()!.coordinates.Z);
            Assert.False(action.IsWalking);
            Assert.Equal(fox.GetTargetPosition(), fox.CurrentPosition);
            Assert.True(fox.CurrentPosition.x > earlyX + 15f);
            Assert.True(manager.IsHome(new QuadCoordinates(10, 8)));
            // It walked head first: it looks along +x, where it went.
            Assert.True(fox.gameObject.transform.forward.x > 0.9f);
            lateAt = camera.WorldToScreenPoint(fox.CurrentPosition + Vector3.up * 3f);
            ScreenCapture.CaptureScreenshot(late);
            host.Frame();

            // The demo child learned the rabbit's course: a rabbit placed through the server walks too.
            var model = AppFacade.GetInstance().RetrieveProxy<MapProxy>()!;
            var item = model.GetListConfigPOByType(DecorationType.animal).Single(i => i.Id == Rabbit);
            Assert.True(item.ItemUnlock(), "The demo's rabbit is locked.");
            var placing = PlanetObjectVO.ParseFrom(item);
            placing.Coord = new QuadCoordinates(4, 3);
            model.PlacingObjectVO = placing;
            AppFacade.GetInstance().SendNotification(Noti.PlaceObject);
            model.PlacingObjectVO = null;
            Assert.True(Run(host, () => placing.Id > 0 && manager.GetPlanetObj(placing.Id) is not null, 20), "The server did not take the rabbit.");
            var rabbit = manager.GetPlanetObj(placing.Id)!;
            Assert.NotNull(rabbit.gameObject.GetComponent<AnimalAction>());
            Assert.True(Run(host, () => rabbit.GetCell()!.coordinates.X > 5, 30), "The placed rabbit never walked.");
            Assert.True(manager.IsHome(new QuadCoordinates(4, 3)));
        }
        var first = Texture2D.FromImage(File.ReadAllBytes(early))!;
        var second = Texture2D.FromImage(File.ReadAllBytes(late))!;
        Assert.True(lateAt.x > earlyAt.x + 40, $"The fox moved only from {earlyAt} to {lateAt} on screen.");
        Assert.True(Fur(first, earlyAt) > 40, $"No fox where it walked in the first shot ({Fur(first, earlyAt)}).");
        Assert.True(Fur(second, lateAt) > 40, $"No fox where it rests in the second shot ({Fur(second, lateAt)}).");
        Assert.True(Fur(second, earlyAt) < Fur(first, earlyAt) / 3, "The fox still shows where it was.");
        Assert.True(Fur(second, homeOnScreen) < 10, "The fox still shows on its placed cell.");
    }
}
