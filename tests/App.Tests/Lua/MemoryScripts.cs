using System.Text;
using AppFramework.Lua;

namespace App.Tests.Lua;

// A script bundle and built-in resources held in memory.
public sealed class MemoryScripts : IScriptSource, IScriptResources
{
    readonly List<KeyValuePair<string, byte[]>> assets = [];
    readonly Dictionary<string, byte[]> resources = [];

    public int Reads { get; private set; }

    // A script by path; it takes the place of one already there under that path.
    public MemoryScripts Script(string path, string source) =>
        Without(path).Asset(AssetName(path), source);

    public MemoryScripts Without(string path)
    {
        assets.RemoveAll(a => a.Key == AssetName(path));
        return this;
    }

    static string AssetName(string path) => "assets/luascripts/" + path.ToLowerInvariant() + ".lua.txt";

    // The real boot scripts of content/luascripts, as the bundle carries them.
    public MemoryScripts WithContent()
    {
        var content = FolderScriptSource.FindContent() ?? throw new DirectoryNotFoundException("content/luascripts");
        assets.AddRange(content.ReadAll());
        return this;
    }

    public MemoryScripts Asset(string name, string source)
    {
        assets.Add(KeyValuePair.Create(name, Encoding.UTF8.GetBytes(source)));
        return this;
    }

    public MemoryScripts Resource(string path, string source)
    {
        resources[path] = Encoding.UTF8.GetBytes(source);
        return this;
    }

    public IReadOnlyList<KeyValuePair<string, byte[]>> ReadAll()
    {
        Reads++;
        return assets.ToList();
    }

    public byte[]? Load(string path) => resources.GetValueOrDefault(path);

    // Installs this as the host's bundle and resources and reads it into memory.
    public MemoryScripts Install()
    {
        AppServices.Current.ScriptSource = this;
        AppServices.Current.ScriptResources = this;
        LuaFacade.LoadAllScriptsIntoMemory();
        return this;
    }
}
