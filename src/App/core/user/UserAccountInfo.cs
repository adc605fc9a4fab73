public partial class LocalUserInfoHelper
{
    // The signed-in user's account: crystals, membership state, tutorial step, unlock level, saved sky.
    [AppFramework.Lua.LuaOpen]
    public class UserAccountInfo
    {
        public string? result;
        public int grade;
        public int goldCoin;
        public int goldCoinSpeed;
        public int jiejingCount;
        public int shenshengnengliangCount;
        /// <summary>
        /// SetUserType changes this in place, until the next SetUserAccountInfo replaces the whole
        /// record.
        /// </summary>
        public int vipState;
        public int footprintMain;
        public int unlockLevel;
        public int unlockedCourseNum;
        /// <summary>
        /// For MembershipLevel only 1 counts: it gives 4 even at vipState 0, but a vipState above 1
        /// is tested first and gives 5.
        /// </summary>
        public int yearSign;
        public long endTime;
        public int isSubscribe;
        public long lastExpiresTime;
        /// <summary>
        /// Affects MembershipLevel only when vipState is 1 and yearSign is not 1: here 1 gives 1,
        /// any other value 2.
        /// </summary>
        public int unitSign;
        public int bgId;

        public UserAccountInfo() { }

        public UserAccountInfo(string json) =>
            UserRecordReader.Fill(this, json, "===> start UserAccountInfo : ", "===> end UserAccountInfo : ");
    }
}
