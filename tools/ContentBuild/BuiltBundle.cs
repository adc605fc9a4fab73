namespace ContentBuild;

// One bundle file as the build made it.
public sealed record BuiltBundle(
    string Name,
    byte[] Data,
    string Md5,
    ulong Offset,
    string[] Dependencies,
    string[] AllDependencies,
    string[] AssetPaths,
    bool InPackage,
    bool Restart)
{
    public string ServerFileName => Name + "." + Md5;

    // One line of versions.txt: name:md5:length, then ":inpkg" and "!" for the restart mark.
    public string VersionLine => $"{Name}:{Md5}:{Data.LongLength}" + (InPackage ? ":inpkg" + (Restart ? "!" : "") : "");
}
