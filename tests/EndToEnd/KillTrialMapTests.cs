using Desktop;
using Xunit.Abstractions;

namespace EndToEnd;

// The map demo killed (SIGKILL) while its terrain is being saved and while goods are being placed,
// at moments drawn from a seed, then started again on the same data folder: the database passes
// SQLite's checks, the surface is the old one or a new one and never garbage, every crystal paid
// stands for one stored good, and the map opens again.
public sealed class KillTrialMapTests : IDisposable
{
    private const int TerrainKills = 6;
    private const int PlacementKills = 8;
    private const int Cells = 400;
    private const string MapUp = "DecodeResp 2007";
    private const string SurfaceSent = "Send server request 2010";
    private const string Saved = "Terrain saved!";
    private const string PlacementSent = "Send server request 2013";
    private const string Placed = "Placed good 2001 at";
    private const string GoodLoaded = "Load asset  : Assets/Game/Models/Goods/PineTree.tessel";
    // Replayed input begins well after the map has opened (it opens within the first second).
    private const int FirstInput = 120;

    private static readonly TimeSpan OperationPatience = TimeSpan.FromSeconds(40);
    private static readonly string[] BrushKeys = ["Alpha1", "Alpha2", "Alpha3", "Alpha4"];

    // The looks of each terrain type (the byte a cell stores): its textures' places in the terrain
    // texture array, filled type after type in the terrain table's order.
    private static readonly int[][] Looks = ReadLooks();

    private static int[][] ReadLooks()
    {
        var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentCache.FindSources()!, "config", "Terrain_type.json")));
        var next = 0;
        return [.. table.RootElement.EnumerateArray().Select(row =>
        {
            var count = row.GetProperty("texture_arr").GetArrayLength();
            next += count;
            return Enumerable.Range(next - count, count).ToArray();
        })];
    }

    private readonly string root = Directory.CreateTempSubdirectory("endtoend-killtrial-map-").FullName;
    private readonly string data;

    private readonly ITestOutputHelper output;

    public KillTrialMapTests(ITestOutputHelper output)
    {
        this.output = output;
        data = KillTrial.NewDataFolder(root);
    }

    public void Dispose() => SharedContent.TryDelete(root);

    private KillTrialApp StartMap(string? replay = null) => replay is null
        ? new("--demo", "map", "--headless", "--data", data)
        : new("--demo", "map", "--headless", "--data", data, "--replay", Replay(replay));

    private string Replay(string text)
    {
        var path = Path.Combine(root, $"trial-{Guid.NewGuid():N}.replay");
        File.WriteAllText(path, text);
        return path;
    }

    // The first start makes the demo's visitor and its home planet; the map must open and close normally.
    private (long User, long Planet) Prepare()
    {
        Opens("the first start");
        using var db = KillTrial.Snapshot(data, "the first start");
        var user = KillTrial.Scalar<long>(db, "SELECT id FROM users");
        var planet = KillTrial.Scalar<long>(db, "SELECT id FROM planets WHERE user_id = $user AND planet_id = $home",
            ("$user", user), ("$home", MapDemo.HomePlanetConfigId));
        return (user, planet);
    }

    // A start after the kills: the map opens, reads its surface without complaint, puts up every stored
    // good and closes normally.
    private void Opens(string where, int goods = 0)
    {
        using var app = StartMap();
        Assert.True(app.WaitFor(MapUp, KillTrial.StartPatience), $"The map did not open ({where}):\n{app.Tail()}");
        Assert.True(app.WaitFor(GoodLoaded, TimeSpan.FromSeconds(20), goods), $"Not every stored good was put up ({where}):\n{app.Tail()}");
        Assert.True(app.Stop(TimeSpan.FromSeconds(30)), $"The app did not close ({where}).");
        Assert.Equal(0, app.ExitCode);
        Assert.DoesNotContain(app.Lines, l => l.Contains("@@@PlanetMap", StringComparison.Ordinal));
        Assert.Empty(KillTrial.Leftovers(data));
    }

    // Strokes along the rows of the screen with the one brush, the brush's key pressed before each.
    private static string Paint(int brush)
    {
        var lines = new List<string>();
        for (var stroke = 0; stroke < 16; stroke++)
        {
            var at = FirstInput + stroke * 45;
            var y = 220 + stroke % 12 * 35;
            lines.Add($"{at} keydown {BrushKeys[brush]}");
            lines.Add($"{at + 2} keyup {BrushKeys[brush]}");
            lines.Add($"{at + 4} move 300 {y}");
            lines.Add($"{at + 5} press 0");
            for (var i = 0; i <= 30; i++) lines.Add($"{at + 6 + i} move {300 + i * 23} {y}");
            lines.Add($"{at + 38} release 0");
        }
        return string.Join('\n', lines);
    }

    [Fact]
    public void A_kill_during_a_terrain_save_leaves_the_old_or_the_new_surface_and_the_map_opens_again()
    {
        var seed = KillTrial.Seed();
        var random = new Random(seed);
        var (_, planet) = Prepare();
        for (var trial = 0; trial < TerrainKills; trial++)
        {
            // The stored surface is one terrain all over, the brush another: every cell tells which it is.
            // A cell holds one of its terrain's looks.
            var oldType = trial % 4;
            var brush = (oldType + 1 + random.Next(3)) % 4;
            var old = (byte)Looks[oldType][random.Next(Looks[oldType].Length)];
            KillTrial.Change(data, "UPDATE planets SET surface = $surface WHERE id = $id", ("$surface", Enumerable.Repeat(old, Cells).ToArray()), ("$id", planet));
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 40);
            var where = $"seed {seed}, trial {trial}: killed {delay.TotalMilliseconds:F1} ms after the surface went out, look {old} painted with terrain {brush}";

            bool saved;
            using (var app = StartMap(Paint(brush)))
            {
                app.KillAfter(SurfaceSent, 1, delay);
                Assert.True(app.WaitFor(MapUp, KillTrial.StartPatience), $"The map did not open after a kill ({where}):\n{app.Tail()}");
                Assert.True(app.WaitForExit(OperationPatience), $"No save went out ({where}):\n{app.Tail()}");
                Assert.True(app.KilledAfter is not null, $"The app ended by itself ({where}):\n{app.Tail()}");
                saved = app.Count(Saved) > 0;
            }

            KillTrial.LockLeft(data, where);
            using var db = KillTrial.Snapshot(data, where);
            var surface = KillTrial.Scalar<byte[]>(db, "SELECT surface FROM planets WHERE id = $id", ("$id", planet));
            Assert.True(surface.Length == Cells, $"The surface has {surface.Length} bytes ({where}).");
            Assert.True(surface.All(b => b == old || Looks[brush].Contains(b)), $"The surface holds terrain that was never painted ({where}): {string.Join(", ", surface.GroupBy(b => b).Select(g => $"{g.Key} x{g.Count()}"))}.");
            // A save the app was told about is kept.
            if (saved) Assert.True(surface.Any(b => Looks[brush].Contains(b)), $"A confirmed save was lost ({where}).");
            output.WriteLine($"{where}: {(saved ? "confirmed" : "not confirmed")}, {(surface.Any(b => b != old) ? "new" : "old")} surface stored");
        }
        Opens($"seed {seed}, after the last kill");
    }

    // The centre of cell (x, z) on the demo's 1280 x 720 screen, as its map camera first looks.
    private static (int X, int Y) ScreenOf(int x, int z) => (654 + 30 * (x - z), 396 - 15 * (x + z - 18));

    [Fact]
    public void A_kill_during_a_placement_charges_once_for_each_stored_good_and_loses_none_the_app_showed()
    {
        var seed = KillTrial.Seed();
        var random = new Random(seed);
        var (user, planet) = Prepare();
        const int Ledger = 100_000;
        KillTrial.Change(data, "UPDATE figures SET jiejing = $crystals WHERE user_id = $user", ("$crystals", Ledger), ("$user", user));
        var free = new Queue<(int X, int Z)>(
            from x in Enumerable.Range(1, 8) from z in Enumerable.Range(1, 8) orderby random.Next() select (x * 2, z * 2));
        var (shown, sent, stored) = (0, 0, 0);
        for (var trial = 0; trial < PlacementKills; trial++)
        {
            // G chooses the first good (a tree, one cell); then a press and a release on each free cell.
            var lines = new List<string> { $"{FirstInput} keydown G", $"{FirstInput + 2} keyup G" };
            for (var i = 0; i < 5; i++)
            {
                var cell = free.Dequeue();
                var (x, y) = ScreenOf(cell.X, cell.Z);
                var at = FirstInput + 10 + i * 25;
                lines.AddRange([$"{at} move {x} {y}", $"{at + 1} press 0", $"{at + 12} release 0"]);
            }
            var occurrence = 1 + random.Next(3);
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 40);
            var where = $"seed {seed}, trial {trial}: killed {delay.TotalMilliseconds:F1} ms after placement {occurrence} went out";

            using (var app = StartMap(string.Join('\n', lines)))
            {
                app.KillAfter(PlacementSent, occurrence, delay);
                Assert.True(app.WaitFor(MapUp, KillTrial.StartPatience), $"The map did not open after a kill ({where}):\n{app.Tail()}");
                Assert.True(app.WaitForExit(OperationPatience), $"Too few placements went out ({where}):\n{app.Tail()}");
                Assert.True(app.KilledAfter is not null, $"The app ended by itself ({where}):\n{app.Tail()}");
                shown += app.Count(Placed);
                sent += app.Count(PlacementSent);
            }

            KillTrial.LockLeft(data, where);
            using var db = KillTrial.Snapshot(data, where);
            var goods = KillTrial.Rows(db, "SELECT x, z, paid FROM planet_goods WHERE planet = $planet AND removed = 0",
                r => (X: r.GetInt32(0), Z: r.GetInt32(1), Paid: r.GetInt32(2)), ("$planet", planet));
            var crystals = KillTrial.Scalar<long>(db, "SELECT jiejing FROM figures WHERE user_id = $user", ("$user", user));
            Assert.True(crystals + goods.Sum(g => g.Paid) == Ledger, $"{crystals} crystals left with {goods.Count} goods paid {goods.Sum(g => g.Paid)} ({where}).");
            Assert.True(goods.Select(g => (g.X, g.Z)).Distinct().Count() == goods.Count, $"Two goods stand on one cell ({where}).");
            Assert.True(goods.Count >= shown, $"{shown} goods were shown placed, {goods.Count} are stored ({where}).");
            Assert.True(goods.Count <= sent, $"{goods.Count} goods are stored for {sent} placements sent ({where}).");
            stored = goods.Count;
            output.WriteLine($"{where}: {shown} shown placed, {sent} sent, {stored} stored");
        }
        Opens($"seed {seed}, after the last kill", stored);
    }
}
