/*
 * Supplies the game tables the learning tests run against. The constants name rows in the JSON
 * texts of Sources, which are compiled to the built format, joined with a store table made by
 * hand, and read into one GameTables when the class is first used. Tests do their sums with these
 * prices, counts and unlock conditions, so changing a row can change results expected elsewhere.
 */
using ContentBuild.Tables;
using Google.Protobuf;
using LocalServer.Rules;

namespace LocalServer.Tests.Learning;

// Small configuration tables with one row per rule under test, built by the content build's compiler.
internal static class TestTables
{
    /// <summary>
    /// These ids must match the rows of PlanetObject_id.json. FreeGood and BigGood have no unlock
    /// condition, the next four have one each, and DearGood costs 1000, beyond a new account's 100
    /// crystals.
    /// </summary>
    public const int FreeGood = 1, BigGood = 2, CourseGood = 3, TaskGood = 4, MemberGood = 5, PlanGood = 6, DearGood = 7, HiddenGood = 8;
    /// <summary>
    /// Star, Home and Moon make one chain of stellar, planet and satellite rows; the other two are
    /// planets blocked by course 10102 and by a price of 500.
    /// </summary>
    public const int Star = 111101, Home = 111203, Moon = 111301, LockedPlanet = 111204, DearPlanet = 111205;
    /// <summary>
    /// FirstCourse brings cards 1001 and 1002 and 50 crystals; CardTask needs two cards, so
    /// learning this course is enough for it.
    /// </summary>
    public const int FirstCourse = 10101, SecondCourse = 10102;
    public const int CardTask = 1, ArtifactTask = 2, PieceTask = 3;
    public const int FreeSky = 301, CourseSky = 302, MemberSky = 304;
    /// <summary>
    /// The hand-built store row with this id unlocks FirstCourse.
    /// </summary>
    public const int CourseItem = 201;

    /// <summary>
    /// Keys are source file names, which tell the compiler which table a text belongs to. This
    /// field must stay above Tables, because static initialisers run in textual order and Tables
    /// reads it.
    /// </summary>
    private static readonly Dictionary<string, string> Sources = new()
    {
        ["PlanetObject_id.json"] = """
            [{"id": 1, "price": 20, "return_percentage": 50, "size": 1},
             {"id": 2, "price": 30, "return_percentage": 50, "size": 2},
             {"id": 3, "price": 10, "size": 1, "unlock_course": 10101},
             {"id": 4, "price": 10, "size": 1, "unlock_task": 1},
             {"id": 5, "price": 10, "size": 1, "unlock_vip": 1},
             {"id": 6, "price": 10, "size": 1, "unlock_studingplan_id": 1},
             {"id": 7, "price": 1000, "size": 1},
             {"id": 8, "price": 0, "size": 1, "hide": true}]
            """,
        ["Sky_id.json"] = """
            [{"id": 301}, {"id": 302, "unlock_course": 10101}, {"id": 304, "unlock_vip": 1}]
            """,
        ["Tasks_id.json"] = """
            [{"id": 1, "prize": 4, "priority": 1, "type": "TaskType_Card", "card_count": 2},
             {"id": 2, "prize": 5, "priority": 1, "type": "TaskType_Artifact", "artifact_level": 1},
             {"id": 3, "prize": 6, "priority": 1, "type": "TaskType_Jigsaw", "jigsaw_count": 1}]
            """,
        ["artifact_id.json"] = """
            [{"id": 10, "level": 0, "unlock_value": 0}, {"id": 11, "level": 1, "unlock_value": 5}]
            """,
        ["planet_id.json"] = """
            [{"id": 111101, "category": "PlanetCategory_STELLAR", "secondary_planet_able": true},
             {"id": 111203, "category": "PlanetCategory_PLANET", "secondary_planet_able": true},
             {"id": 111301, "category": "PlanetCategory_SATELLITE", "delete_able": true},
             {"id": 111204, "category": "PlanetCategory_PLANET", "unlock_course": 10102},
             {"id": 111205, "category": "PlanetCategory_PLANET", "planet_price": 500},
             {"id": 111206, "category": "PlanetCategory_STELLAR"}]
            """,
        ["Course_id.json"] = """
            [{"id": 10101, "card_id_1": 1001, "card_id_2": 1002, "sui_id": 3001, "jiejing_count": 50, "shenshengnengliang_count": 10, "jinbi_count": 100},
             {"id": 10102, "card_id_1": 1003},
             {"id": 10104}]
            """,
        ["StudyingPlan_id.json"] = """
            [{"id": 1, "plan_id": 1, "prizes_id_arr": [1, 2], "tasks_id_arr": [1]}]
            """,
        ["StudyingPlanTasks_id.json"] = """
            [{"id": 1, "type": "StudyingPlanTasksType_SignedIn", "max_count": 2}]
            """,
        ["StudyingPlanPrizes_id.json"] = """
            [{"id": 1, "prize_type": "StudyingPlanPrizesType_PlanetObject", "prizes_id_arr": [6], "phase": 1},
             {"id": 2, "prize_type": "StudyingPlanPrizesType_Quartz", "count": 100, "ask_type": "StudyingPlanPrizesAskType_Vip", "phase": 1}]
            """,
    };

    // The store's table needs the app's own items to compile, so its one item is written as the built file.
    private static byte[] Store => new Config.xresloader_datablocks
    {
        Header = new Config.xresloader_header { Count = 1 },
        DataBlock = { new Config.store { Id = CourseItem, Identifier = "test.course", PriceWx = 900, UnlockCourse = FirstCourse }.ToByteString() },
    }.ToByteArray();

    /// <summary>
    /// Compiles the sources under their names with the output extension, then appends the store
    /// table. ToDictionary throws on a repeated key, so no source may compile to the store's name.
    /// The result is built once and shared by the tests that use it.
    /// </summary>
    public static GameTables Tables { get; } = GameTables.Read(
        Sources.ToDictionary(s => Path.ChangeExtension(s.Key, TableCompiler.OutputExtension), s => TableCompiler.Compile(s.Key, s.Value))
            .Append(new("store_id.bytes", Store)).ToDictionary());
}
