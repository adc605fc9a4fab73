/*
 * Supplies the facade with in-memory configuration and course data. Register comes first, as the
 * other proxies read its tables; Account and ClearedOldMap write the local user record, and
 * CatalogueTests does so before Model creates the map proxy.
 */
using App.Tests.Configuration;
using Config;
using CSCourseDataSystem;
using Google.Protobuf;

namespace App.Tests.PlanetMap;

// A configuration proxy with four one-texture terrains and the goods, skies, tasks and artifact
// levels given; a course-progress proxy that has the given courses unlocked (and course 9 locked).
internal static class CatalogueTables
{
    /// <summary>
    /// Register adds this course to the table but gives it no CourseInfo, which keeps it locked.
    /// Don't also pass it as unlocked.
    /// </summary>
    public const int LockedCourse = 9;

    public static void Register(Config.PlanetObject[]? goods = null, Sky[]? skies = null, Tasks[]? tasks = null, artifact[]? artifacts = null,
        Terrain[]? terrains = null, int[]? unlockedCourses = null)
    {
        terrains ??= [.. Enumerable.Range(0, 4).Select(t => new Terrain { Type = (TerrainType)t })];
        // Texture id 1 matches the single TerrainTexture row below. The caller's own terrain
        // objects are changed.
        foreach (var t in terrains) if (t.TextureArr.Count == 0) t.TextureArr.Add(1);
        // Tables left null become empty, except skies, which get one sky with id 301.
        var bundle = new FakeBundle(
            new TableAsset("Terrain_type", TableFile.Of([.. terrains])),
            new TableAsset("TerrainTexture_id", TableFile.Of(new TerrainTexture { Id = 1, Texture = "Assets/Game/Textures/Terrain/T1.png" })),
            new TableAsset("PlanetObject_id", TableFile.Of([.. goods ?? []])),
            new TableAsset("Sky_id", TableFile.Of([.. skies ?? [new Sky { Id = 301 }]])),
            new TableAsset("Tasks_id", TableFile.Of([.. tasks ?? []])),
            new TableAsset("artifact_id", TableFile.Of([.. artifacts ?? []])),
            new TableAsset("Course_id", TableFile.Of([.. (unlockedCourses ?? []).Append(LockedCourse).Select(c => (IMessage)new Course { Id = c })])));
        var facade = AppFacade.GetInstance();
        facade.RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
        var courses = new CourseDataProxy();
        facade.RegisterProxy(courses);
        // InitData must run before the loop, which looks up each course by id and would throw for
        // a missing one.
        courses.InitData();
        foreach (var id in unlockedCourses ?? []) courses.DicCourseData[id].CourseInfo = new Network.CourseInfo { CourseId = id };
    }

    public static global::PlanetMap.MapProxy Model()
    {
        AppFacade.GetInstance().RegisterProxy<global::PlanetMap.MapProxy>();
        return AppFacade.GetInstance().RetrieveProxy<global::PlanetMap.MapProxy>()!;
    }

    public static void Account(string json) => LocalUserInfoHelper.Instance.SetUserAccountInfo(json);

    public static void ClearedOldMap(int footprint) => LocalUserInfoHelper.Instance.SetUserClearMapData($$"""{"footprint": {{footprint}}}""");
}
