/*
 * Builds the map model from small tables and checks what it offers, what is unlocked and what
 * things cost. Tests register tables first, then write the account or map-reset record, and create
 * the model last. Finished tasks and opened study plans are passed to the existing model
 * afterwards, and the unlock answers follow them. Logs are captured from the start of each test,
 * so errors raised while the model is built can be checked too.
 */
using Config;
using Engine;
using PlanetMap;
using static App.Tests.PlanetMap.CatalogueTables;
using Good = Config.PlanetObject;

namespace App.Tests.PlanetMap;

// The catalogue: old and new goods, every unlock rule and its precedence, membership, skies, prices.
public sealed class CatalogueTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Each read builds new rows, so tests share none. 2004 and 3003 have a type outside the three
    /// offered kinds: they appear in no list, and 3003 can only be reached through the dictionary
    /// of new goods.
    /// </summary>
    private static Good[] Generations =>
    [
        new Good { Id = 2001, Type = PlanetObjectType.Plant },
        new Good { Id = 2002, Type = PlanetObjectType.Animal },
        new Good { Id = 2003, Type = PlanetObjectType.Building },
        new Good { Id = 2004, Type = (PlanetObjectType)3 },
        new Good { Id = 3001, Type = PlanetObjectType.Plant, IsNewGood = true },
        new Good { Id = 3002, Type = PlanetObjectType.Building, IsNewGood = true, UnlockStudingplanId = 7 },
        new Good { Id = 3003, Type = (PlanetObjectType)3, IsNewGood = true },
    ];

    /// <summary>
    /// The lists are joined as plants, animals, buildings, so the expected ids follow that order.
    /// </summary>
    private static int[] Offered(MapProxy model) =>
        [.. new[] { DecorationType.plant, DecorationType.animal, DecorationType.building }.SelectMany(model.GetListConfigPOByType).Select(i => i.Id)];

    [Theory]
    [InlineData(null, new[] { 2001, 2002, 2003 })]
    [InlineData(9998, new[] { 2001, 2002, 2003 })]
    [InlineData(9999, new[] { 3001, 3002 })]
    public void The_map_reset_record_chooses_the_old_or_the_new_catalogue(int? footprint, int[] offered)
    {
        Register(Generations);
        // A null footprint writes no record at all, which must give the old catalogue just as 9998
        // does; the new one begins at exactly 9999.
        if (footprint is { } f) ClearedOldMap(f);
        var model = Model();
        Assert.Equal(offered, Offered(model));
        // Comparing null with 9999 gives false, so without a record the dictionary is expected to
        // be empty. With the new catalogue it also holds 3003, which is not offered.
        Assert.Equal(footprint >= 9999 ? [3001, 3002, 3003] : Array.Empty<int>(), model.mDicConfig_PO_All.Keys.Order());
    }

    [Fact]
    public void A_study_plan_reaches_a_new_good_in_no_list_but_passes_over_the_old_catalogue()
    {
        Register(Generations);
        ClearedOldMap(9999);
        var model = Model();
        // 2001 is an old good and has no entry in the dictionary, so it must be skipped without an
        // error while the other two ids are applied.
        model.InitUnlockThrountStudyingPlanData([3003, 3002, 2001]);
        Assert.True(model.mDicConfig_PO_All[3003].unlockThrouthStudyingPlan);
        Assert.True(model.mDicConfig_PO_All[3002].ItemUnlock());
        Assert.False(model.mDicConfig_PO_All[3001].unlockThrouthStudyingPlan);
    }

    [Fact]
    public void No_study_plan_proxy_is_logged_and_its_goods_count_as_expired()
    {
        Register(Generations);
        ClearedOldMap(9999);
        var model = Model();
        // No study plan proxy was registered, so a good that depends on a plan counts as expired
        // and the log names the absent proxy.
        Assert.True(model.mDicConfig_PO_All[3002].IsStudyingPlanExpired);
        Assert.Contains(logs.Messages(LogType.Error), m => m.Contains(MapProxy.StudyingPlanProxy, StringComparison.Ordinal));
    }

    // Precedence: study plan, course, task, membership; the first field set decides alone.
    [Theory]
    [InlineData(7, 0, 0, 0, true, false, 0, true)]
    [InlineData(7, 0, 0, 0, false, true, 5, false)]
    [InlineData(7, 10, 0, 0, true, false, 0, true)]
    [InlineData(7, 10, 0, 0, false, false, 5, false)]
    [InlineData(0, 10, 5, 0, false, false, 0, true)]
    [InlineData(0, CatalogueTables.LockedCourse, 5, 0, false, true, 5, false)]
    [InlineData(0, 0, 5, 0, false, true, 0, true)]
    [InlineData(0, 0, 5, 4, false, false, 5, false)]
    [InlineData(0, 0, 6, 0, false, false, 5, false)]
    [InlineData(0, 0, 0, 3, false, false, 4, true)]
    [InlineData(0, 0, 0, 3, false, false, 5, true)]
    [InlineData(0, 0, 0, 3, false, false, 2, false)]
    [InlineData(0, 0, 0, 0, false, false, 0, true)]
    public void A_good_unlocks_by_the_first_rule_that_is_set(int plan, int course, int task, int vip, bool planOpened, bool taskDone, int level, bool unlocked)
    {
        // Only task 5 can be reported as done, so a good that needs task 6 stays locked. Course 10
        // is unlocked and LockedCourse is not.
        Register([new Good { Id = 1, UnlockStudingplanId = plan, UnlockCourse = course, UnlockTask = task, UnlockVip = vip, IsNewGood = true }],
            tasks: [new Tasks { Id = 5, Type = TaskType.Card, Priority = 1 }, new Tasks { Id = 6, Type = TaskType.Card, Priority = 2 }],
            unlockedCourses: [10]);
        ClearedOldMap(9999);
        // Turns the wanted membership level into the account fields that produce it; a level not
        // listed falls back to no membership.
        Account(level switch
        {
            5 => """{"vipState": 2}""",
            4 => """{"vipState": 1, "yearSign": 1}""",
            2 => """{"vipState": 1}""",
            _ => """{"vipState": 0}""",
        });
        var model = Model();
        // Tasks and plans reach the model after it is built, so ItemUnlock has to read their
        // present state.
        model.RefreshUserTasksData(new Network.UserTaskListResp { TaskList = { taskDone ? [5] : Array.Empty<int>() } });
        if (planOpened) model.InitUnlockThrountStudyingPlanData([1]);
        // With a locked course, a finished task and level 5 the good stays locked, because the
        // course alone decides. When only UnlockVip is set it is a minimum: 3 opens for levels 4
        // and 5 but not for 2.
        Assert.Equal(unlocked, model.mDicConfig_PO_All[1].ItemUnlock());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("""{"vipState": 0}""", 0)]
    [InlineData("""{"vipState": 1, "unitSign": 1}""", 1)]
    [InlineData("""{"vipState": 1}""", 2)]
    [InlineData("""{"vipState": 0, "yearSign": 1}""", 4)]
    [InlineData("""{"vipState": 2}""", 5)]
    public void Membership_levels_read_from_the_account_and_no_record_is_level_0(string? account, int level)
    {
        // Null leaves the account unwritten, which must read as level 0. In the other cases
        // yearSign gives 4 even with vipState 0, and unitSign lowers vipState 1 from level 2 to 1.
        if (account is not null) Account(account);
        Assert.Equal(level, LocalUserInfoHelper.Instance.GetUserVip());
    }

    [Theory]
    [InlineData(1, """{"vipState": 0, "unitSign": 1}""", true)]
    [InlineData(1, """{"vipState": 0, "yearSign": 1}""", true)]
    [InlineData(1, """{"vipState": 2}""", true)]
    [InlineData(1, """{"vipState": 1}""", false)]
    [InlineData(2, """{"vipState": 1}""", true)]
    [InlineData(2, """{"vipState": 1, "unitSign": 1}""", false)]
    [InlineData(3, """{"vipState": 2, "yearSign": 1, "unitSign": 1}""", false)]
    [InlineData(4, """{"vipState": 0, "yearSign": 1}""", true)]
    [InlineData(4, """{"vipState": 1, "unitSign": 1}""", false)]
    [InlineData(5, """{"vipState": 2}""", true)]
    [InlineData(5, """{"vipState": 1, "yearSign": 1}""", false)]
    [InlineData(6, """{"vipState": 2}""", false)]
    [InlineData(1, null, false)]
    public void A_sky_reads_the_membership_fields_itself(int condition, string? account, bool unlocked)
    {
        Register(skies: [new Sky { Id = 301, UnlockVip = condition }]);
        if (account is not null) Account(account);
        // A sky's condition is no minimum level: vipState 1 alone is level 2, yet it fails
        // condition 1. Condition 3 stays locked even with all the fields set, while a good with
        // UnlockVip 3 opens at level 5.
        Assert.Equal(unlocked, Model().mListConfig_PO_Sky[0].ItemUnlock());
    }

    [Fact]
    public void Course_and_task_come_before_a_skys_membership_and_a_terrains_only_rules_are_course_then_task()
    {
        // Sky 301 has its course unlocked but a membership condition the account does not meet;
        // sky 302 is the reverse, with its task open and its membership met. Each must follow its
        // first rule.
        Register(skies: [new Sky { Id = 301, UnlockCourse = 10, UnlockVip = 3 }, new Sky { Id = 302, UnlockTask = 5, UnlockVip = 5 }],
            tasks: [new Tasks { Id = 5, Type = TaskType.Jigsaw, Priority = 1 }],
            terrains: [new Terrain { Type = 0 }, new Terrain { Type = (TerrainType)1, UnlockCourse = CatalogueTables.LockedCourse, UnlockTask = 5 },
                new Terrain { Type = (TerrainType)2, UnlockTask = 5 }, new Terrain { Type = (TerrainType)3, UnlockLevel = 4 }],
            unlockedCourses: [10]);
        Account("""{"vipState": 2}""");
        var model = Model();
        Assert.True(model.mListConfig_PO_Sky[0].ItemUnlock());
        Assert.False(model.mListConfig_PO_Sky[1].ItemUnlock());
        // Terrain 0 has no rule and terrain 3 only an UnlockLevel, which does not lock it.
        // Terrains 1 and 2 wait for a course and a task.
        Assert.Equal([true, false, false, true], model.mListConfig_PO_Terrain.Select(t => t.ItemUnlock()));
        model.RefreshUserTasksData(new Network.UserTaskListResp { TaskList = { 5 } });
        Assert.True(model.mListConfig_PO_Sky[1].ItemUnlock());
        // Finishing task 5 opens terrain 2 only; terrain 1 names the same task, but its locked
        // course is asked first.
        Assert.Equal([true, false, true, true], model.mListConfig_PO_Terrain.Select(t => t.ItemUnlock()));
        Assert.Equal(3, model.mListConfig_PO_Terrain[2].GetBoxIndex());
        Assert.Equal(0, model.mListConfig_PO_Terrain[1].GetBoxIndex());
    }

    [Theory]
    [InlineData(0, new[] { 301, 302, 303 }, 301)]
    [InlineData(302, new[] { 301, 302, 303 }, 302)]
    [InlineData(999, new[] { 301, 302, 303 }, 301)]
    [InlineData(302, new[] { 301, 302, 302 }, 302)]
    public void The_saved_sky_is_current_and_an_unknown_one_gives_the_first(int saved, int[] skies, int current)
    {
        // The icon carries the row's position, so two skies with the same id can still be told
        // apart.
        Register(skies: [.. skies.Select((id, i) => new Sky { Id = id, Icon = "i" + i })]);
        Account($$"""{"bgId": {{saved}}}""");
        var model = Model();
        Assert.Equal(current, model.GetCurrentSky()!.Id);
        // Runs only for the case with a repeated id, where the later row must be the current one.
        if (skies[^1] == skies[^2]) Assert.Same(model.mListConfig_PO_Sky[^1], model.GetCurrentSky());
        // An id in no row moves the choice back to the first sky instead of keeping the former
        // one.
        model.SetCurrentPlanetShopSky(12345);
        Assert.Same(model.mListConfig_PO_Sky[0], model.GetCurrentSky());
    }

    [Fact]
    public void Prices_return_price_crystals_and_the_kinds_answers()
    {
        Register([new Good { Id = 1, Price = 200, ReturnPercentage = 50, Type = PlanetObjectType.Animal, CanRotate = true, Prefab = "p", Sound = "s" },
                  new Good { Id = 2, Price = 50 }]);
        // 50 crystals are too few for the price of 200 and just enough for 50, so an equal amount
        // counts as enough.
        Account("""{"jiejingCount": 50}""");
        var model = Model();
        var dear = model.mListConfig_PO_Animal[0];
        // The second good sets no type and therefore lands in the list for the default kind.
        var fair = model.mListConfig_PO_Planet[0];
        Assert.Equal(10000f, dear.GetPlanetObjectReturnPrice());
        Assert.False(dear.IsGoldEnough());
        Assert.True(fair.IsGoldEnough());
        Assert.True(model.mListConfig_PO_Terrain[0].IsGoldEnough());
        Assert.Equal((true, true, true, "p", "s", DecorationType.animal), (dear.ShowPrice(), dear.isDrag(), dear.CanRotate(), dear.GetPrefabPath(), dear.GetPlanetObjectClickSound(), dear.GetPlanetObjectType()));
        var terrain = model.mListConfig_PO_Terrain[2];
        // A terrain takes its id from its type number, here 2, and has a price of 0, so it counts
        // as affordable with any purse.
        Assert.Equal((2, false, false, 0, DecorationType.ground), (terrain.Id, terrain.ShowPrice(), terrain.isDrag(), terrain.GetPlanetObjectPrice(), terrain.GetPlanetObjectType()));
        var sky = model.mListConfig_PO_Sky[0];
        Assert.Equal((false, false, DecorationType.sky), (sky.ShowPrice(), sky.isDrag(), sky.GetPlanetObjectType()));
    }

    [Fact]
    public void An_entry_without_a_row_logs_and_gives_the_base_answers_and_is_locked()
    {
        // A null row must not throw: the entry answers with id 0 and an empty path, hides itself
        // and stays locked, so it can't be offered by mistake. The logged error is what reveals
        // the missing row.
        var missing = new PlanetShopItemNormal(null);
        Assert.Equal((0, "", true, false), (missing.GetPlanetObjectID(), missing.GetPlanetObjectUrl(), missing.ItemHide(), missing.ItemUnlock()));
        Assert.Contains(PlanetShopItem.MissingRow, logs.Messages(LogType.Error));
        Assert.Equal("", new PlanetShopItemTerrain(null).GetTerrainSoundPath());
    }
}
