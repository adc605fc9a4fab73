namespace ContentBuild;

// The shape of the app's asset manifest (which bundle holds each asset path), written by name.
public sealed class ManifestRecord
{
    public const string TypeName = "Plugins.Stowage.AssetsManifest";
    public const string AssetPath = "Assets/Manifest.asset";

    public string downloadURL = "";
    public string[] activeVariants = [];
    public string[] bundles = [];
    public string[] dirs = [];
    public Row[] assets = [];

    public sealed class Row
    {
        public int bundle;
        public int dir;
        public string name = "";
    }
}
