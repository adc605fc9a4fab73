public partial class LocalUserInfoHelper
{
    // The child's profile; birthday as "yyyy-MM-dd".
    [AppFramework.Lua.LuaOpen]
    public class UserChild
    {
        public string? childNickname;
        public int childGender;
        public string? childBirthday;
        public string? childStudentID;

        public UserChild() { }

        // The child record logs its start label on both sides of the parse.
        public UserChild(string json) => UserRecordReader.Fill(this, json, "===> start UserChild : ", "===> start UserChild : ");
    }
}
