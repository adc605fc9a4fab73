namespace AppFramework.Lua;

// What scripts may reach of C#, in one place for what [LuaOpen] cannot mark: the layers below the
// app, which know nothing of scripts, and the generated table rows. Anything not listed here or
// marked in the app is closed. The never-lists win over both: host, process, file-path and
// secret surfaces stay out whatever is marked.
[NoHotfix]
internal static class LuaSurface
{
    // Per namespace, the types open whole ("*": every public type of the namespace).
    public static readonly IReadOnlyDictionary<string, string[]> OpenTypes = new Dictionary<string, string[]>
    {
        ["Engine"] =
        [
            "Debug", "LogType", "Time", "Mathf", "Vector2", "Vector3", "Vector4", "Quaternion", "Matrix4x4", "Color", "Color32",
            "Rect", "Bounds", "Ray", "RaycastHit", "Object", "GameObject", "Component", "Behaviour", "Transform", "Space",
            "PrimitiveType", "HideFlags", "SendMessageOptions", "Camera", "CameraClearFlags", "Screen", "Input", "KeyCode",
            "Touch", "TouchPhase", "Physics", "LayerMask", "QueryTriggerInteraction", "Collider", "BoxCollider",
            "SphereCollider", "MeshCollider", "MeshRenderer", "MeshFilter", "Material", "Texture", "Texture2D",
            "AudioClip", "AudioSource", "Coroutine", "YieldInstruction", "CustomYieldInstruction", "WaitForSeconds",
            "WaitForSecondsRealtime", "WaitForEndOfFrame", "WaitForFixedUpdate", "WaitUntil", "WaitWhile",
            "AsyncOperation", "Sprite", "PlayerPrefs", "Scene", "SceneManager", "LoadSceneMode", "RuntimePlatform",
        ],
        ["Engine.Bundles"] = ["TextAsset"],
        // The screen picture the scripts fill through the downloaded-image cache.
        ["Engine.UI"] = ["Image"],
        // The course scenes' flowchart, handed to their scripts.
        ["Engine.Flow"] = ["Flowchart"],
        ["Gui"] =
        [
            "GObject", "GComponent", "GButton", "GTextField", "GTextInput", "GImage", "GLoader", "GList", "GGraph",
            "GProgressBar", "GRoot", "GoWrapper", "Controller", "Transition", "EventContext", "EventListener",
            "AlignType", "VertAlignType", "EaseType", "RelationType", "ListLayoutType", "LoaderFillType", "GraphShape",
            "NTexture", "BlurFilter", "Rgba",
        ],
        ["Mvc"] = ["Facade", "Notification", "Notifier", "Mediator", "Proxy", "SimpleCommand"],
        // The configuration tables' rows, generated from config.proto.
        ["Config"] = ["*"],
    };

    // Types never open: the hosts and what they are made with, files by path, processes, the
    // credential store, the app's seams and the script host's own machinery.
    public static readonly HashSet<string> NeverTypes =
    [
        "Engine.HostOptions", "Engine.HeadlessHost", "Engine.DesktopHost", "Engine.InputInjector", "Engine.LogCapture",
        "Engine.Application", "Engine.AtomicFile", "Engine.ContentPaths", "Engine.CredentialStore", "Engine.Resources",
        "Engine.ScreenCapture", "Engine.Font", "Engine.WebRequest", "Engine.Bundles.AssetBundle", "Engine.Bundles.BundleArchive",
        "Gui.Stage", "Gui.GuiServices", "Gui.UIPackage", "Gui.FolderPackageSource", "Gui.BundlePackageSource", "Gui.FontManager",
        "Gui.Format.PackageValidator", "AppServices", "NetSettings", "FileUtils", "VersionTable",
        "AppFramework.Lua.LuaEnv", "AppFramework.Lua.LuaAllowList", "AppFramework.Lua.HotfixBridge",
        "AppFramework.Lua.FolderScriptSource", "AppFramework.Lua.EngineScriptResources", "AppFramework.Lua.LuaSurface",
    ];

    // Whole namespaces never open: the phone host's stand-ins (payment sheet, sign-in, device ids)
    // and the engine's internals.
    public static readonly string[] NeverNamespaces = ["Host", "Engine.Core", "Engine.Rendering", "Engine.Audio", "System", "Microsoft"];

    // Names never reachable on any type: reflection and the object's own machinery.
    public static readonly HashSet<string> NeverNames = ["GetType", "MemberwiseClone", "Finalize"];

    // Members (type full name + "." + member) never reachable on an open type or its subtypes.
    public static readonly HashSet<string> NeverMembers =
    [
        "Engine.Debug.SetLogFile", "Engine.SceneManager.RegisterSceneFile",
        "AppFramework.Lua.LuaFacade.LuaEnv", "AppFramework.Lua.LuaFacade.CreateLuaEnv",
        "PlatformDesktop.currentActivity", "SendCDNErrorReport.Sign", "GameSystems.App.PackageInfo.Reset",
    ];
}
