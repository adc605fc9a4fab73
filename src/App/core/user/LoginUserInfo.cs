public partial class LocalUserInfoHelper
{
    // The login profile of the account holder.
    [AppFramework.Lua.LuaOpen]
    public class LoginUserInfo
    {
        /// <summary>
        /// The reader matches JSON keys to field names, so renaming a field leaves it unfilled.
        /// </summary>
        public string? userId;
        public string? wxUnionId;
        public string? wxOpenId;
        public string? nickname;
        public string? avatar;
        public string? phone;
        /// <summary>
        /// GetUserCity turns a null here into the empty text; its "0" means no login record is set.
        /// </summary>
        public string? city;

        public LoginUserInfo() { }

        public LoginUserInfo(string json) => UserRecordReader.Fill(this, json, "===> start LoginUserInfo : ", "===> end LoginUserInfo : ");
    }
}
