/*
 * Verifies the content of the sample config tables: that they load, that ids used in code exist,
 * and that rows which name other rows by id point at existing ones. The tests read one SampleSet,
 * built once for the class, and do not change its tables. A broken reference shows up as a failed
 * HasConfig check, or as a NullReferenceException where a row is fetched and used directly.
 * Someone who edits the content usually meets these rules first.
 */
using global::Config;

namespace App.Tests.Configuration;

// The sample tables load without an error line and agree with one another.
public class SampleSetTests(SampleSet sample) : IClassFixture<SampleSet>
{
    private readonly ConfigTables tables = sample.Tables;

    /// <summary>
    /// Gives the rows in the order GetAll returns them; the section, sky and terrain checks below
    /// depend on that order.
    /// </summary>
    private T[] All<T>() where T : class => tables.GetAll<T>();

    [Fact]
    public void Every_table_loads_without_an_error_line_and_the_bundle_is_released()
    {
        Assert.Empty(sample.Errors);
        Assert.Equal(27, sample.Files.Count);
        // One release means that loading handed the bundle back, and did so just once.
        Assert.Equal(1, sample.Bundle.Releases);
        // The file name up to its first underscore is the row type, so planet_id asks for the
        // manager of Config.planet. A missing manager or an empty table fails here.
        foreach (var file in sample.Files)
            Assert.NotEmpty(tables.GetCSConfigManager("Config." + Path.GetFileNameWithoutExtension(file).Split('_')[0])!.GetAll()!);
    }

    [Fact]
    public void The_rows_the_app_names_by_id_exist()
    {
        Assert.All(new[] { 1005, 1007, 1011, 1014 }, id => Assert.True(tables.HasConfig<Constant>(id)));
        Assert.Equal(24, tables.GetConfig<Constant>(1005)!.IntValue);
        Assert.True(DateTime.TryParse(tables.GetConfig<Constant>(1007)!.StringValue, out _));
        Assert.All(new[] { 111101, 111203, 111301 }, id => Assert.True(tables.HasConfig<planet>(id)));
        Assert.All(new[] { 104, 106, 107, 108, 109 }, id => Assert.True(tables.HasConfig<store>(id)));
        Assert.All(new[] { 0, 1 }, id => Assert.True(tables.HasConfig<global::Config.Coupon>(id)));
        Assert.All(new[] { 10101, 10102, 10104 }, id => Assert.True(tables.HasConfig<Course>(id)));
        // Covers the twelve ids 101 to 112.
        Assert.All(Enumerable.Range(101, 12), id => Assert.NotEmpty(tables.GetConfig<reminder>(id)!.Description));
        Assert.NotEmpty(All<LoadingProperty>());
        // Errors is still the callback of these tables, so this also catches lines reported after
        // loading, including during earlier tests that share the fixture.
        Assert.Empty(sample.Errors);
    }

    [Fact]
    public void Planets_have_the_fixed_roles_and_name_existing_courses()
    {
        Assert.Equal(PlanetCategory.Stellar, tables.GetConfig<planet>(111101)!.Category);
        Assert.Equal(PlanetCategory.Satellite, tables.GetConfig<planet>(111301)!.Category);
        var earth = tables.GetConfig<planet>(111203)!;
        Assert.True(earth.EditorAble);
        Assert.Equal("地球", earth.Name);
        // Values of zero or below are not treated as course ids and are left out.
        Assert.All(All<planet>().Where(p => p.UnlockCourse > 0), p => Assert.True(tables.HasConfig<Course>(p.UnlockCourse)));
    }

    [Fact]
    public void Courses_name_their_cards_pieces_scenes_concepts_and_sections()
    {
        foreach (var course in All<Course>())
        {
            // The link is checked in both directions: the course names the card, and the card must
            // name the same course back.
            Assert.All(new[] { course.CardId1, course.CardId2, course.CardId3 }, id => Assert.Equal(course.Id, tables.GetConfig<Card>(id)!.CourseId));
            Assert.Equal(course.Id, tables.GetConfig<SuiPian>(course.SuiId)!.LessonId);
            Assert.True(tables.HasConfig<Section>(course.SectionId));
            Assert.All(course.SceneArr, id => Assert.True(tables.HasConfig<CourseScene>(id)));
            Assert.All(course.CoreConcepts, id => Assert.True(tables.HasConfig<CourseCoreConcepts>(id)));
        }
        // Course places within a section run 0, 1, 2 ... and the section counts them.
        foreach (var section in All<Course>().GroupBy(c => c.SectionId))
        {
            // GroupBy keeps the table order, so the rows must already stand in place order. A
            // section with three courses has to read 0, 1, 2 and state a Coursecount of 3; the
            // order 1, 0, 2 fails.
            Assert.Equal(Enumerable.Range(0, section.Count()), section.Select(c => c.Sortinsection));
            Assert.Equal(section.Count(), tables.GetConfig<Section>(section.Key)!.Coursecount);
        }
        Assert.Empty(sample.Errors);
    }

    [Fact]
    public void Unlock_conditions_name_existing_courses_and_tasks()
    {
        // Goods, skies and terrains share the same unlock columns, so their ids are pooled and
        // checked together.
        var courses = All<PlanetObject>().Select(g => g.UnlockCourse).Concat(All<Sky>().Select(s => s.UnlockCourse)).Concat(All<Terrain>().Select(t => t.UnlockCourse));
        var tasks = All<PlanetObject>().Select(g => g.UnlockTask).Concat(All<Sky>().Select(s => s.UnlockTask)).Concat(All<Terrain>().Select(t => t.UnlockTask));
        // Zero stands for no condition and is skipped; a negative id is still looked up and so
        // fails.
        Assert.All(courses.Where(id => id != 0), id => Assert.True(tables.HasConfig<Course>(id)));
        Assert.All(tasks.Where(id => id != 0), id => Assert.True(tables.HasConfig<Tasks>(id)));
        // A good that is unlocked by a study plan must also be marked as new.
        Assert.All(All<PlanetObject>().Where(g => g.UnlockStudingplanId > 0), g =>
        {
            Assert.True(g.IsNewGood);
            Assert.True(tables.HasConfig<StudyingPlan>(g.UnlockStudingplanId));
        });
    }

    [Fact]
    public void Goods_keep_the_map_invariants()
    {
        Assert.All(All<PlanetObject>(), g => Assert.True(g.Size >= 1));
        Assert.All(All<PlanetObject>().Where(g => g.Type == PlanetObjectType.Animal), g =>
        {
            Assert.NotNull(g.IdleTimeRange);
            // Both bounds are inclusive: a range of 2 to 2 passes, while a negative Min or a Min
            // above Max fails.
            Assert.InRange(g.IdleTimeRange.Min, 0, g.IdleTimeRange.Max);
            Assert.True(g.MoveSpeed > 0);
        });
        // There must be at least one good that is not hidden among the new ones and one among the
        // others.
        Assert.Contains(All<PlanetObject>(), g => !g.IsNewGood && !g.Hide);
        Assert.Contains(All<PlanetObject>(), g => g.IsNewGood && !g.Hide);
        Assert.Equal(301, All<Sky>()[0].Id);
    }

    [Fact]
    public void Terrain_brushes_are_in_type_order_and_paint_with_existing_textures()
    {
        // Compares the whole sequence, so a missing, repeated or reordered terrain type fails.
        Assert.Equal([TerrainType.Grass, TerrainType.Sand, TerrainType.Stone, TerrainType.Water], All<Terrain>().Select(t => t.Type));
        var slices = All<Terrain>().SelectMany(t => t.TextureArr).ToArray();
        Assert.All(slices, id => Assert.True(tables.HasConfig<TerrainTexture>(id)));
        // Counts the textures of all brushes together, repeats included. With 300 texture rows the
        // limit is 256, with 40 rows it is 40.
        Assert.InRange(slices.Length, 1, Math.Min(256, All<TerrainTexture>().Length));
        Assert.All(All<Terrain>(), t => Assert.NotEmpty(t.TextureArr));
    }

    [Fact]
    public void Tasks_run_1_to_n_per_type_and_picture_a_good_or_a_terrain()
    {
        foreach (var type in new[] { TaskType.Card, TaskType.Artifact, TaskType.Jigsaw })
        {
            // Sorting first lets the rows stand in any order, but the numbers must have no gap or
            // repeat: 2, 1, 3 passes, while 1, 3 and 1, 1, 2 fail.
            var priorities = All<Tasks>().Where(t => t.Type == type).Select(t => t.Priority).Order().ToArray();
            Assert.Equal(Enumerable.Range(1, priorities.Length), priorities);
            // A type without tasks would pass the comparison above, since both sides would be
            // empty.
            Assert.NotEmpty(priorities);
        }
        // A prize is either the id of a PlanetObject or a number from 0 to 3.
        Assert.All(All<Tasks>(), t => Assert.True(tables.HasConfig<PlanetObject>(t.Prize) || t.Prize is >= 0 and <= 3));
        Assert.True(tables.HasConfig<artifact>(0));
        // For each artifact task some artifact must reach the level it asks for.
        Assert.All(All<Tasks>().Where(t => t.Type == TaskType.Artifact), t => Assert.Contains(All<artifact>(), a => a.Level >= t.ArtifactLevel));
    }

    [Fact]
    public void Coupons_and_study_plans_name_existing_rows()
    {
        foreach (var coupon in All<global::Config.Coupon>())
        {
            Assert.True(tables.HasConfig<store>(coupon.YearStoreId));
            Assert.True(tables.HasConfig<store>(coupon.PermanentStoreId));
            Assert.Contains("{0}", coupon.TextContent);
            Assert.Contains("{0}", coupon.TextTime);
        }
        // Equal counts with and without duplicates mean that no two store rows share an
        // Identifier.
        Assert.Equal(All<store>().Length, All<store>().Select(s => s.Identifier).Distinct().Count());
        foreach (var plan in All<StudyingPlan>())
        {
            Assert.All(plan.PrizesIdArr, id => Assert.True(tables.HasConfig<StudyingPlanPrizes>(id)));
            Assert.All(plan.TasksIdArr, id => Assert.True(tables.HasConfig<StudyingPlanTasks>(id)));
        }
        // PrizesIdArr is read as PlanetObject ids just for prizes of that type, hence the filter.
        Assert.All(All<StudyingPlanPrizes>().Where(p => p.PrizeType == StudyingPlanPrizesType.PlanetObject).SelectMany(p => p.PrizesIdArr),
            id => Assert.True(tables.GetConfig<PlanetObject>(id)!.IsNewGood));
        Assert.All(All<PBLSubject>(), s => Assert.True(tables.HasConfig<PBLCourse>(s.CourseBeginId) && tables.HasConfig<PBLCourse>(s.CourseEndId)));
    }
}
