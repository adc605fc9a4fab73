/*
 * Checks the rules of tasks, read marks and income in the map model without a server. A test first
 * registers small configuration tables, then creates the model, and then hands it the answers a
 * server would send through its Refresh methods. The task cache is one shared instance that must
 * agree with the model, and the closing flag is kept in the player preferences under a key with
 * the user's id.
 */
using Config;
using Engine;
using Network;
using PlanetMap;
using static App.Tests.PlanetMap.CatalogueTables;
using Good = Config.PlanetObject;

namespace App.Tests.PlanetMap;

// Tasks per kind, the task cache, new-item marks with the closing flag, income and duplicate records.
public sealed class TasksAndMarksTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly LogCapture logs = new();

    public void Dispose()
    {
        logs.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Three card tasks in a row with rising demands, and one task each for the other two kinds. A
    /// prize is either a good, such as 2001, or a terrain type, such as 2, and the task's icon
    /// follows from it.
    /// </summary>
    private static readonly Tasks[] Chain =
    [
        new Tasks { Id = 11, Type = TaskType.Card, Priority = 1, CardCount = 3, Prize = 2001 },
        new Tasks { Id = 12, Type = TaskType.Card, Priority = 2, CardCount = 6, Prize = 2 },
        new Tasks { Id = 13, Type = TaskType.Card, Priority = 3, CardCount = 9, Prize = 2001 },
        new Tasks { Id = 21, Type = TaskType.Artifact, Priority = 1, ArtifactLevel = 2, Prize = 2001 },
        new Tasks { Id = 31, Type = TaskType.Jigsaw, Priority = 1, JigsawCount = 4, Prize = 2001 },
    ];

    private static MapProxy WithTasks(int cards, int artifactId, int puzzles, params int[] done) => WithTaskGood(0, cards, artifactId, puzzles, done);

    /// <summary>
    /// The artifact is given by its id, not its level: 501 has level 1 and 502 has level 2,
    /// although the answer's field is called ArtifactLevel. The last argument lists the ids of
    /// tasks already complete.
    /// </summary>
    private static MapProxy WithTaskGood(int goodUnlockTask, int cards, int artifactId, int puzzles, params int[] done)
    {
        Register([new Good { Id = 2001, Icon = "ui://PlanetMap/good_2001", UnlockTask = goodUnlockTask }], tasks: Chain,
            artifacts: [new artifact { Id = 501, Level = 1 }, new artifact { Id = 502, Level = 2 }],
            terrains: [.. Enumerable.Range(0, 4).Select(t => new Terrain { Type = (TerrainType)t, Icon = "ui://PlanetMap/terrain_" + t })]);
        var model = Model();
        model.RefreshUserTasksData(new UserTaskListResp { CardNum = cards, ArtifactLevel = artifactId, PintuNum = puzzles, TaskList = { done } });
        return model;
    }

    [Fact]
    public void The_current_task_of_a_kind_is_the_first_not_complete_and_none_once_all_are()
    {
        // Tasks 11 and 12 are reported as done, so 13 is the next card task, both in the model and
        // in the cache.
        var model = WithTasks(9, 501, 0, 11, 12);
        Assert.Equal(13, model.GetTheHighestPriorityTask(TaskType.Card)!.Id);
        Assert.Equal(13, TasksManager.GetInStance().GetTheHighestPriorityTask(TaskType.Card)!.Id);
        model.GetTaskDataById(13)!.IsComplete = true;
        Assert.Null(model.GetTheHighestPriorityTask(TaskType.Card));
        Assert.Null(TasksManager.GetInStance().GetTheHighestPriorityTask(TaskType.Card));
        Assert.True(model.IsInitTaskResp());
        // Only the card tasks are finished; 21 and 31 are still open.
        Assert.False(model.CompleteAllTasks());
        // Prize 2 leads to a terrain icon and prize 2001 to the icon of the good.
        Assert.Equal("ui://PlanetMap/terrain_2", model.GetTaskDataById(12)!.ICon);
        Assert.Equal("ui://PlanetMap/good_2001", model.GetTaskDataById(11)!.ICon);
    }

    /// <summary>
    /// The cases come in pairs, one exactly at the demand of the first task and one just below it:
    /// 3 or 2 cards, artifact level 2 or 1, 4 or 3 puzzles.
    /// </summary>
    [Theory]
    [InlineData(3, 501, 4, TaskType.Card, true)]
    [InlineData(2, 501, 4, TaskType.Card, false)]
    [InlineData(0, 502, 0, TaskType.Artifact, true)]
    [InlineData(0, 501, 0, TaskType.Artifact, false)]
    [InlineData(0, 501, 4, TaskType.Jigsaw, true)]
    [InlineData(0, 501, 3, TaskType.Jigsaw, false)]
    public void A_task_is_receivable_once_the_count_reaches_its_demand(int cards, int artifactId, int puzzles, TaskType type, bool receivable)
    {
        var model = WithTasks(cards, artifactId, puzzles);
        var task = model.GetTheHighestPriorityTask(type)!;
        Assert.Equal(receivable, task.IsReceive());
        Assert.Equal(receivable, model.ContainReceiveTask(type));
        // A complete task cannot be received again, even though the count still meets its demand.
        task.IsComplete = true;
        Assert.False(task.IsReceive());
    }

    [Fact]
    public void The_cache_keeps_a_task_per_kind_and_replaces_only_with_a_later_one()
    {
        var model = WithTasks(0, 501, 0);
        var manager = TasksManager.GetInStance();
        manager.AddTask(model.GetTaskDataById(12)!);
        // Task 11 comes before 12 in the chain, so the cache keeps 12. Task 13 comes after it and
        // takes its place.
        manager.ReplaceTask(model.GetTaskDataById(11)!);
        Assert.Equal(12, manager.DicTasks[TaskType.Card].Id);
        manager.ReplaceTask(model.GetTaskDataById(13)!);
        Assert.Equal(13, manager.DicTasks[TaskType.Card].Id);
        // Dispose drops the shared instance, and the next access creates an empty one, so no task
        // is carried over.
        TasksManager.Dispose();
        Assert.NotSame(manager, TasksManager.GetInStance());
        Assert.Empty(TasksManager.GetInStance().DicTasks);
    }

    /// <summary>
    /// RefreshUserTasksData is not called here. Until it is, the good that hangs on task 11 must
    /// count as locked, in the good itself and in the task cache.
    /// </summary>
    [Fact]
    public void Before_the_task_list_every_task_unlock_is_locked()
    {
        Register([new Good { Id = 2001, UnlockTask = 11 }], tasks: Chain);
        var model = Model();
        Assert.False(model.IsInitTaskResp());
        Assert.False(model.mListConfig_PO_Planet[0].ItemUnlock());
        Assert.Equal(0, model.mListConfig_PO_Planet[0].GetBoxIndex());
        Assert.False(TasksManager.GetInStance().GetTaskUnlockStateById(11));
    }

    [Fact]
    public void A_mark_is_read_once_and_nothing_is_read_before_the_map_data()
    {
        Register();
        var model = Model();
        Assert.True(model.IsShowRed(2));
        // Before RefreshRed there is no list to write to, so the call returns false and the mark
        // stays unread. Afterwards it returns true only the first time, and the id is added behind
        // those already loaded.
        Assert.False(model.RecordRedData(2));
        model.RefreshRed([301]);
        Assert.True(model.RecordRedData(2));
        Assert.False(model.RecordRedData(2));
        Assert.False(model.IsShowRed(2));
        Assert.Equal([301, 2], model.reds);
    }

    [Fact]
    public void A_hidden_good_marks_no_tab()
    {
        Register([new Good { Id = 2001, Hide = true }, new Good { Id = 2002, Type = PlanetObjectType.Animal }]);
        var model = Model();
        // The empty list leaves both goods unread, so the difference between the tabs comes from
        // Hide alone.
        model.RefreshRed([]);
        Assert.False(model.IsShowRedByType(DecorationType.plant));
        Assert.True(model.IsShowRedByType(DecorationType.animal));
    }

    /// <summary>
    /// The default of -1 tells a flag that was never written from a written 0 or 1.
    /// </summary>
    private static int Flag() => PlayerPrefs.GetInt(MapProxy.RedHeaderKey + LocalUserInfoHelper.Instance.GetUserID(), -1);

    [Fact]
    public void The_closing_flag_counts_a_good_that_a_completed_task_unlocked()
    {
        // The user's id is part of the key, so it is set before the model is created and the flag
        // is read back under the same id.
        PlayerPrefs.SetString("userID", "u-red");
        var model = WithTaskGood(11, 0, 501, 0, 11);
        var good = model.mListConfig_PO_Planet[0];
        Assert.True(good.ItemUnlock());
        // Good 2001 is the one id missing here. It is unlocked because task 11 is done, so it
        // alone must bring the flag to 1.
        model.RefreshRed([0, 1, 2, 3, 301]);
        // Removing the proxy is what writes the flag here; the next test calls RecordGlobalRed
        // directly instead.
        AppFacade.GetInstance().RemoveProxy<MapProxy>();
        Assert.Equal(1, Flag());
    }

    [Fact]
    public void The_closing_flag_is_0_with_every_unlocked_entry_read_and_1_with_one_terrain_unread()
    {
        PlayerPrefs.SetString("userID", "u-red2");
        Register([new Good { Id = 2001 }, new Good { Id = 2002, UnlockCourse = LockedCourse }]);
        var model = Model();
        // Good 2002 is missing from the list too, but it is locked by its course and so does not
        // count as unread.
        model.RefreshRed([2001, 0, 1, 2, 3, 301]);
        model.RecordGlobalRed();
        Assert.Equal(0, Flag());
        // A refresh replaces the list and does not add to it: terrain 3 was read a moment ago and
        // is now unread again.
        model.RefreshRed([2001, 0, 1, 2, 301]);
        model.RecordGlobalRed();
        Assert.Equal(1, Flag());
    }

    [Fact]
    public void Goods_left_out_after_a_reset_earn_nothing()
    {
        Register([new Good { Id = 2001, Profit = 100 }, new Good { Id = 3001, Profit = 100, IsNewGood = true }]);
        var model = Model();
        model.AddPlanetObj(PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 1, GoodId = 2001 }));
        model.AddPlanetObj(PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 2, GoodId = 3001 }));
        // Each good with a profit of 100 adds 36. After the reset only 3001, which is marked as a
        // new good, still earns, so 36 remain.
        Assert.Equal(72f, model.GetGoldSpeed());
        ClearedOldMap(9999);
        Assert.Equal(36f, model.GetGoldSpeed());
    }

    [Fact]
    public void A_record_id_that_comes_twice_is_logged_and_skipped()
    {
        Register([new Good { Id = 2001 }]);
        var model = Model();
        var first = PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 4, GoodId = 2001 });
        Assert.True(model.AddPlanetObj(first));
        // The id alone decides: the second record has another position and is still dropped, and
        // the model keeps the very object it was given first.
        Assert.False(model.AddPlanetObj(PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 4, GoodId = 2001, PositionX = 9 })));
        Assert.Same(first, model.GetPlanetObj(4));
        Assert.Contains(logs.Messages(LogType.Error), m => m.Contains("record 4 came twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_record_reads_its_place_turn_and_size()
    {
        Register([new Good { Id = 2001 }]);
        // PositionY is read as the angle, and the size is stored in thousandths, so 1500 becomes a
        // scale of 1.5.
        var vo = PlanetObjectVO.ParseFrom(new PlanetGoodInfo { Id = 4, GoodId = 2001, PositionX = 3, PositionZ = 7, PositionY = 270, Size = 1500 });
        Assert.Equal((4, 2001, 3, 7, 270, 1.5f, 1500), (vo.Id, vo.ConfigId, vo.Coord.X, vo.Coord.Z, vo.RotationY, vo.Scale, vo.StoredSize));
        Assert.NotNull(vo.Config);
        // A record made from a shop item is not placed yet: id and coordinates are -1, which is
        // outside the grid, and no size is stored.
        var fresh = PlanetObjectVO.ParseFrom(new PlanetShopItemNormal(new Good { Id = 2001 }));
        Assert.Equal((-1, -1, -1, 0, 0), (fresh.Id, fresh.Coord.X, fresh.Coord.Z, fresh.StoredSize, fresh.RotationY));
    }
}
