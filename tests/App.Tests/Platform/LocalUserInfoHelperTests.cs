/*
 * Pins down how LocalUserInfoHelper turns the JSON records it is handed into the values its
 * getters give. Each setter parses one record and replaces the one held before, and the getters
 * read from these records or fall back to defaults. The helper is a proxy registered with
 * AppFacade, so its records last until the registries are purged. The last tests guard privacy:
 * personal fields stay out of the logs, and the token is kept in the credential store under the
 * current user's id.
 */
using Engine;

namespace App.Tests.Platform;

public sealed class LocalUserInfoHelperTests : PlatformTest
{
    /// <summary>
    /// Looked up anew on each use, so a test that purges the registries gets the new helper and not
    /// a stale one.
    /// </summary>
    private static LocalUserInfoHelper User => LocalUserInfoHelper.Instance;

    /// <summary>
    /// The rows fix the order of the rules. A vipState of 2 or 3 gives 5 whatever the year card
    /// says; otherwise yearSign 1 gives 4, even with vipState 0. With vipState 1 and no year card,
    /// unitSign 1 gives 1 and unitSign 0 gives 2. A unitSign without membership gives 0, and so
    /// does a negative state.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, 5)]
    [InlineData(2, 0, 0, 5)]
    [InlineData(1, 1, 0, 4)]
    [InlineData(0, 1, 0, 4)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 0, 0, 2)]
    public void The_membership_level_follows_state_year_card_and_unit(int vipState, int yearSign, int unitSign, int level)
    {
        User.SetUserAccountInfo($$"""{ "vipState": {{vipState}}, "yearSign": {{yearSign}}, "unitSign": {{unitSign}} }""");

        Assert.Equal(level, User.GetUserVip());
        // The user type is the raw vipState as text, so -1 stays "-1" although its level is 0.
        Assert.Equal(vipState.ToString(), User.GetUserType());
    }

    [Fact]
    public void A_membership_with_an_end_time_in_milliseconds_is_read_whole()
    {
        // 1830000000000 is far above the 32-bit limit of 2147483647, so the time fields need a
        // wider type. The count after them shows that the rest of the record is read too.
        User.SetUserAccountInfo("""{ "vipState": 1, "yearSign": 1, "endTime": 1830000000000, "lastExpiresTime": 1830000000000, "jiejingCount": 120 }""");

        Assert.Equal((4, 120), (User.GetUserVip(), User.GetGoldNumAll()));
    }

    [Fact]
    public void Before_any_record_every_getter_gives_its_default()
    {
        // The defaults are not uniform: gender falls back to "-1" and the course to "NA00", while
        // type, age and city give "0".
        Assert.Equal("0", User.GetUserType());
        Assert.Equal("-1", User.GetUserGender());
        Assert.Equal("0", User.GetUserAge());
        Assert.Equal("NA00", User.GetUserDoneCourse());
        Assert.Equal("0", User.GetUserCity());
        Assert.Equal("", User.GetUserID());
        Assert.Equal(0, User.GetGoldNumAll());
        Assert.Equal(0, User.GetFootPrintMain());
        Assert.Equal(0, User.GetUserUnlockLevel());
        Assert.Equal(0, User.GetUserVip());
        Assert.False(User.IsOldUser());
        Assert.False(User.IsClearOldMap());
        Assert.Null(User.GetUserAccountInfo());
    }

    [Fact]
    public void The_helper_is_one_registered_proxy_until_the_registries_are_emptied()
    {
        var first = User;
        Assert.Same(first, User);
        Assert.Same(first, AppFacade.GetInstance().RetrieveProxy("LocalUserInfoHelper"));

        AppFacade.PurgeInstance();

        // After a purge the next access builds and registers a new helper, so a reference kept
        // from before points to one the app no longer uses.
        Assert.NotSame(first, User);
    }

    [Fact]
    public void The_account_record_feeds_its_getters()
    {
        // The key "extra" belongs to no field that is checked here and holds an array; it must not
        // stop the other fields from being read.
        User.SetUserAccountInfo("""{ "jiejingCount": 340, "footprintMain": 12, "unlockLevel": 6, "bgId": 3, "result": "ok", "extra": [1] }""");

        Assert.Equal(340, User.GetGoldNumAll());
        Assert.Equal(12, User.GetFootPrintMain());
        Assert.Equal(6, User.GetUserUnlockLevel());
        Assert.Equal(3, User.GetUserAccountInfo()!.bgId);
        Assert.Equal("ok", User.userAccountInfo!.result);
    }

    [Fact]
    public void SetUserType_without_an_account_changes_nothing_and_a_later_account_brings_its_own_state()
    {
        // The type is written into the account record. With no record there is nowhere to keep the
        // 5, so the later account shows its own 1.
        User.SetUserType(5);
        Assert.Null(User.userAccountInfo);

        User.SetUserAccountInfo("""{ "vipState": 1 }""");
        Assert.Equal("1", User.GetUserType());
        User.SetUserType(2);
        Assert.Equal("2", User.GetUserType());
    }

    [Fact]
    public void A_setter_replaces_the_whole_record_and_a_bad_text_keeps_the_old_one()
    {
        User.SetUnlockInfo("""{ "canShare": true, "unlockLevel": 3, "shareImageUrl": "https://x.example/a.png" }""");
        // The second text leaves out canShare and shareImageUrl. They drop to false and null,
        // which shows that records are replaced and not merged.
        User.SetUnlockInfo("""{ "unlockLevel": 4 }""");

        Assert.Equal(4, User.unlockInfo!.unlockLevel);
        Assert.False(User.unlockInfo.canShare);
        Assert.Null(User.unlockInfo.shareImageUrl);

        var kept = User.unlockInfo;
        // The text must be parsed before the field is assigned: when parsing throws, the very same
        // old object is still in place.
        Assert.ThrowsAny<ArgumentException>(() => User.SetUnlockInfo("{ broken"));
        Assert.Same(kept, User.unlockInfo);
    }

    /// <summary>
    /// The limit is exclusive: 9998 still counts as not cleared, and 9999 is the first step that
    /// does.
    /// </summary>
    [Theory]
    [InlineData(9998, false)]
    [InlineData(9999, true)]
    [InlineData(0, false)]
    public void The_old_map_is_cleared_past_step_9998(int footprint, bool cleared)
    {
        User.SetUserClearMapData($$"""{ "type": 1, "footprint": {{footprint}} }""");

        Assert.Equal(cleared, User.IsClearOldMap());
        Assert.Equal(Config.TutorialType.Planet, User._userClearMap!.type);
    }

    [Fact]
    public void Course_child_login_and_old_user_records_feed_their_getters()
    {
        User.SetUserCourseInfoResp("""{ "lastCourseId": 1021 }""");
        // Month and day 00 count as 01, so the age below is compared with that of a child born on
        // 2015-01-01.
        User.SetUserChild("""{ "childGender": 1, "childBirthday": "2015-00-00" }""");
        User.SetLoginUserInfo("""{ "city": "杭州" }""");
        User.SetIsOldUser(true);

        Assert.Equal("1021", User.GetUserDoneCourse());
        Assert.Equal("1", User.GetUserGender());
        Assert.Equal("杭州", User.GetUserCity());
        Assert.True(User.IsOldUser());
        Assert.Equal(ChildAge.From("2015-01-01", DateTime.Today), User.GetUserAge());
    }

    /// <summary>
    /// A year counts only once the birthday is reached: born 2015-06-16, the child is 8 on
    /// 2024-06-15, one day short of 9. Zero month and day mean 1 January, hence 8 on 2023-12-31 and
    /// 9 the day after. Null, other shapes such as "2015-6-1", a year of 0000 and birthdays still
    /// to come give "0", never a negative age.
    /// </summary>
    [Theory]
    [InlineData("2015-00-00", "2024-01-01", "9")]
    [InlineData("2015-00-00", "2023-12-31", "8")]
    [InlineData("2015-06-15", "2024-06-15", "9")]
    [InlineData("2015-06-16", "2024-06-15", "8")]
    [InlineData("2015-07-01", "2024-06-30", "8")]
    [InlineData("0000-06-01", "2024-06-30", "0")]
    [InlineData("XXXX-06-01", "2024-06-30", "0")]
    [InlineData("2015-6-1", "2024-06-30", "0")]
    [InlineData("2015/13/40", "2024-06-30", "0")]
    [InlineData(null, "2024-06-30", "0")]
    [InlineData("2024-07-01", "2024-06-30", "0")]
    [InlineData("2031-01-01", "2024-06-30", "0")]
    public void The_age_is_in_whole_years_and_unusable_birthdays_give_0(string? birthday, string today, string age) =>
        Assert.Equal(age, ChildAge.From(birthday, DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_records_log_their_labels_without_personal_fields()
    {
        const string child = """{ "childNickname": "小明", "childGender": 1, "childBirthday": "2016-03-09", "childStudentID": "S-778812" }""";
        const string login = """{ "userId": "41", "nickname": "王芳", "phone": "13800138000", "city": "杭州", "address": "西湖区文三路 88 号" }""";

        User.SetUserChild(child);
        User.SetLoginUserInfo(login);
        User.SetUserAccountInfo("""{ "vipState": 1 }""");
        User.SetUserCourseInfoResp("""{ "lastCourseId": 3 }""");
        User.SetUnlockInfo("""{ "unlockLevel": 2 }""");
        User.SetUserClearMapData("""{ "footprint": 2 }""");
        // The age is derived from the birthday, so this call is made before the logs are read, to
        // cover whatever it writes.
        _ = User.GetUserAge();

        var warnings = Logs.Messages(LogType.Warning).ToList();
        Assert.Equal(2, warnings.Count(w => w.StartsWith("===> start UserChild : ")));
        Assert.Contains(warnings, w => w.StartsWith("===> start LoginUserInfo : "));
        // The city may appear in the log; nickname, phone and street may not.
        Assert.Contains(warnings, w => w.StartsWith("===> end LoginUserInfo : ") && w.Contains("杭州"));
        Assert.Contains(warnings, w => w.StartsWith("===> end UserAccountInfo : ") && w.Contains("\"vipState\":1"));
        Assert.Contains(warnings, w => w.StartsWith("===> start UserCourseInfoResp : "));
        Assert.Contains(warnings, w => w.StartsWith("===> end UnlockInfo : "));
        Assert.Contains(warnings, w => w.StartsWith("==>SetUserCourseInfoResp : "));
        Assert.DoesNotContain(warnings, w => w.Contains("UserClearMap"));
        // The search covers the log text of all levels. The street is only a piece of the full
        // address, so a partly printed address fails as well.
        foreach (var secret in new[] { "小明", "2016-03-09", "S-778812", "王芳", "13800138000", "文三路" })
            Assert.DoesNotContain(AllLogText, line => line.Contains(secret));
        // Personal fields are left out of the log only; the records in memory keep them whole.
        Assert.Equal("2016-03-09", User._userChild!.childBirthday);
        Assert.Equal("13800138000", User._loginUserInfo!.phone);
    }

    [Fact]
    public void The_token_lives_only_in_the_credential_store_of_the_current_user()
    {
        const string token = "tok-7f3a9c2e11b84d0e";
        // The user id is part of the key the token is stored under, so it is set before the token.
        PlayerPrefs.SetString("userID", "1001");

        User.SetUserToken(token);
        // Saving and stepping lets pending writes happen before the files are searched.
        PlayerPrefs.Save();
        Host.Step();

        var credentials = Path.Combine(Application.persistentDataPath, "credentials.json");
        Assert.Equal(token, CredentialStore.Get("1001_UserToken"));
        Assert.Equal(token, User.GetUserToken());
        Assert.Contains(token, File.ReadAllText(credentials));
        // Only the owner may read or write the file. Unix file modes cannot be read on Windows, so
        // the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials));
        // Any other file under the data folder that holds the token, at any depth, fails the test.
        foreach (var file in Directory.EnumerateFiles(Application.persistentDataPath, "*", SearchOption.AllDirectories).Where(f => f != credentials))
            Assert.DoesNotContain(token, File.ReadAllText(file));
        Assert.DoesNotContain(AllLogText, line => line.Contains(token));
    }

    [Fact]
    public void The_token_follows_the_user_id_and_a_reset_leaves_the_empty_text()
    {
        PlayerPrefs.SetString("userID", "1001");
        User.SetUserToken("first-token");
        // Changing the id switches to another key and leaves the first user's token where it was.
        PlayerPrefs.SetString("userID", "2002");
        User.SetUserToken("second-token");

        Assert.Equal("first-token", CredentialStore.Get("1001_UserToken"));
        Assert.Equal("second-token", CredentialStore.Get("2002_UserToken"));
        Assert.Equal("2002", User.GetUserID());

        // The reset reaches only the current user, here 2002; the entry of 1001 must survive it.
        User.ResetToken();

        Assert.Equal("", CredentialStore.Get("2002_UserToken"));
        Assert.Equal("first-token", CredentialStore.Get("1001_UserToken"));
    }
}
