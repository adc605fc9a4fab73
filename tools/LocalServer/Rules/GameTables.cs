using Config;
using Google.Protobuf;

namespace LocalServer.Rules;

// The configuration rows the server's rules read: the same table files the app loads from its
// configuration bundle, parsed the same way (the table-file envelope, then one row per data block).
public sealed class GameTables
{
    private static readonly Lazy<GameTables> FromContent = new(() =>
        FromSources(Engine.ContentPaths.Find("config/PlanetObject_id" + ContentBuild.Tables.TableCompiler.SourceExtension) is { } row ? Path.GetDirectoryName(row)! : null));

    public static GameTables Empty { get; } = new(new Dictionary<string, byte[]>());

    internal IReadOnlyDictionary<int, PlanetObject> Goods { get; }
    internal IReadOnlyDictionary<int, Sky> Skies { get; }
    internal IReadOnlyList<Tasks> TaskRows { get; }
    internal IReadOnlyDictionary<int, artifact> Artifacts { get; }
    internal IReadOnlyDictionary<int, planet> Planets { get; }
    internal IReadOnlyDictionary<int, Course> Courses { get; }
    internal IReadOnlyDictionary<int, StudyingPlan> Plans { get; }
    internal IReadOnlyDictionary<int, StudyingPlanTasks> PlanTasks { get; }
    internal IReadOnlyDictionary<int, StudyingPlanPrizes> PlanPrizes { get; }
    internal IReadOnlyList<planet> PlanetRows { get; }
    internal IReadOnlyList<store> StoreRows { get; }

    private GameTables(IReadOnlyDictionary<string, byte[]> files)
    {
        Goods = ById(Rows(files, "PlanetObject", "id", PlanetObject.Parser), r => r.Id);
        Skies = ById(Rows(files, "Sky", "id", Sky.Parser), r => r.Id);
        TaskRows = Rows(files, "Tasks", "id", Config.Tasks.Parser);
        Artifacts = ById(Rows(files, "artifact", "id", artifact.Parser), r => r.Id);
        PlanetRows = Rows(files, "planet", "id", planet.Parser);
        Planets = ById(PlanetRows, r => r.Id);
        Courses = ById(Rows(files, "Course", "id", Course.Parser), r => r.Id);
        Plans = ById(Rows(files, "StudyingPlan", "id", StudyingPlan.Parser), r => r.Id);
        PlanTasks = ById(Rows(files, "StudyingPlanTasks", "id", StudyingPlanTasks.Parser), r => r.Id);
        PlanPrizes = ById(Rows(files, "StudyingPlanPrizes", "id", StudyingPlanPrizes.Parser), r => r.Id);
        StoreRows = Rows(files, "store", "id", store.Parser);
    }

    // Table files by file name ("PlanetObject_id.bytes"), as the content build writes them.
    public static GameTables Read(IReadOnlyDictionary<string, byte[]> files) => new(files);

    // A folder of built table files (ContentBuild tables build SOURCE OUT).
    public static GameTables FromFolder(string folder) =>
        Read(Directory.GetFiles(folder, "*" + ContentBuild.Tables.TableCompiler.OutputExtension)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal));

    // The table sources (content/config), built in memory the way the content build builds them.
    public static GameTables FromSources(string? folder) =>
        folder is null ? Empty : Read(ContentBuild.Tables.TableCompiler.Build(folder));

    // content/config of the repository above the program, built once per process; empty when absent.
    public static GameTables Default => FromContent.Value;

    internal Tasks? TaskRow(int id) => TaskRows.LastOrDefault(t => t.Id == id);

    private static string ConfigFile(string table, string key) => table + "_" + key + ContentBuild.Tables.TableCompiler.OutputExtension;

    private static List<T> Rows<T>(IReadOnlyDictionary<string, byte[]> files, string table, string key, MessageParser<T> parser)
        where T : IMessage<T>
    {
        if (!files.TryGetValue(ConfigFile(table, key), out var bytes)) return [];
        var envelope = xresloader_datablocks.Parser.ParseFrom(bytes);
        var count = (int)Math.Min(envelope.Header?.Count ?? 0, (uint)envelope.DataBlock.Count);
        return envelope.DataBlock.Take(count).Select(parser.ParseFrom).ToList();
    }

    // With two rows of one key the later one counts, as in the app.
    private static Dictionary<int, T> ById<T>(IEnumerable<T> rows, Func<T, int> key)
    {
        var byId = new Dictionary<int, T>();
        foreach (var row in rows) byId[key(row)] = row;
        return byId;
    }
}
