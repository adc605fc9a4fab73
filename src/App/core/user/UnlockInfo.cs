public partial class LocalUserInfoHelper
{
    // The unlock and share state: what may be shared today and the level unlocked by sharing so far.
    public class UnlockInfo
    {
        public string? shareImageUrl;
        public bool canShare;
        public int unlockLevel;
        public string? result;

        public UnlockInfo() { }

        public UnlockInfo(string json) => UserRecordReader.Fill(this, json, "===> start UnlockInfo : ", "===> end UnlockInfo : ");
    }
}
