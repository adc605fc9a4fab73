public partial class LocalUserInfoHelper
{
    // The map-reset state: a tutorial type and the step reached in it.
    public class UserClearMap
    {
        public Config.TutorialType type;
        public int footprint;

        public UserClearMap() { }

        public UserClearMap(string json) => UserRecordReader.Fill(this, json, null, null);
    }
}
