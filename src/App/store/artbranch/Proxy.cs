using Engine;
using GameSystems.App;

namespace ChooseArtBranch;

// The art branch confirmed on this device. The name is kept as plain text under a fixed key and
// never becomes part of a key, a path or an address here.
[AppFramework.Lua.LuaOpen]
public class Proxy : BaseProxy
{
    private const string PlayerPrefs_LastArtBranch_Name = "PlayerPrefs_LastArtBranch_Name";

    public bool IsDone;

    public string GetDefaultBranchName() => PlayerPrefs.GetString(PlayerPrefs_LastArtBranch_Name, "");

    public void SetThisTimeBranchName(string thisName)
    {
        PlayerPrefs.SetString(PlayerPrefs_LastArtBranch_Name, thisName);
        PackageInfo.inst.BranchName = thisName;
        IsDone = true;
    }
}
