using System.Text;
using AppFramework.Lua;
using Engine;
using Gui;

// In namespace Desktop, not Desktop.Demos: that name is the demo registry's.
namespace Desktop;

// The course demo: the demo course scene from the built content, played by its flowchart. A turning star,
// a character that shrinks as it rises, the dialogue panel (portrait shown, then hidden), the course's
// scripts at sign-in, tutorial and end point, and the shared black background camera behind it all.
[Demo("course")]
public sealed class CourseDemo : IBoot
{
    public const string ScenePath = "Assets/Course/CommonAssets/Scenes/CourseDemo.vessa";

    private bool booted;

    public void Prepare(HostOptions options)
    {
        ContentCache.PrepareFor(options);
    }

    public void Boot()
    {
        booted = true;
        // No content server: the course needs only the packaged bundles.
        AppServices.Current.UpdateUrl = () => "";
        AssetsManager.Initialize();
        var facade = AppFacade.GetInstance();
        _ = facade.UIManager;
        // The real script host with the script bundle, but an entry script that leaves the app's own
        // start-up (sign-in, first screen) out: the course scene's components call the scripts they need.
        AppServices.Current.ScriptSource = new CourseOnlyScripts();
        AppServices.Current.LuaHostFactory = () => new LuaFacade();
        facade.InitLua();
        CoroutineHelper.Run(AssetsManager.LoadScene(ScenePath, async: false));
    }

    public void Dispose()
    {
        if (!booted) return;
        booted = false;
        GRoot.Instance.RemoveChildren(dispose: true);
        AppFacade.GetInstance().ShutDownLua();
        AppFacade.PurgeInstance();
        AssetsManager.Dispose();
        AppWiring.Reset();
    }

    private sealed class CourseOnlyScripts : IScriptSource
    {
        private const string Entry = "assets/luascripts/luafacade.lua.txt";

        private static readonly byte[] EntryScript = Encoding.UTF8.GetBytes(
            "function OnCreate() CS.Engine.Debug.Log(\"Course demo: the course scene calls its scripts\") end\n");

        public IReadOnlyList<KeyValuePair<string, byte[]>> ReadAll() =>
            new BundleScriptSource().ReadAll()
                .Select(a => a.Key.Equals(Entry, StringComparison.OrdinalIgnoreCase) ? KeyValuePair.Create(a.Key, EntryScript) : a)
                .ToList();
    }
}
