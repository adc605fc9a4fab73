public partial class LocalUserInfoHelper
{
    // The course progress: the last course finished and the balances that came with it.
    public class UserCourseInfoResp
    {
        public string? result;
        public int lastCourseId;
        public int jiejingCount;
        public int shenshengnengliangCount;

        public UserCourseInfoResp() { }

        public UserCourseInfoResp(string json) =>
            UserRecordReader.Fill(this, json, "===> start UserCourseInfoResp : ", "===> end UserCourseInfoResp : ");
    }
}
