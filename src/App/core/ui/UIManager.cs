using Engine;
using Gui;
using Plugins.Stowage;

// Loads UI packages from bundles and counts their users (views); keeps "CommonAssets" and the default
// font loaded while it lives; sets the content scale; letterboxes very wide screens.
public class UIManager
{
    public const string CommonPackageName = "CommonAssets";
    // The soft click every button of every screen makes when a press lands on it.
    public const string ButtonSoundUrl = "ui://qi7hhj9ti5901v";
    public const string DefaultFontPath = "Assets/Course/CommonAssets/font/思源黑体SourceHanSansCN-Medium.otf";

    // 13:6, the widest the design goes before bars are added.
    private const float MaxAspect = 13f / 6f;

    public sealed class UIManager_PackageBundle
    {
        public int refCount;
        public Bundle? bundle;
    }

    private readonly Dictionary<string, UIManager_PackageBundle> packages = [];
    private Bundle? commonBundle;
    private Asset? fontAsset;
    private string fontName = "";

    public UIManager()
    {
        UIPackage.UnloadBundleByDefault = false;
        // The toolkit's stage feeds it input and time each frame and draws it.
        _ = Stage.Instance;
        LoadCommonPackage();
        UIObjectFactory.SetLoaderExtension(() => new GloaderExt());
        GRoot.Instance.SetContentScaleFactor(1920, 1080, ScreenMatchMode.MatchHeight);
        GRoot.Instance.SetScreenSize(Screen.width, Screen.height);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    // Uses of each counted package, for the scripts and tests.
    public int GetPackageRefCount(string pkgName) => packages.TryGetValue(pkgName, out var entry) ? entry.refCount : 0;

    public void AddPackage(string pkgName)
    {
        if (packages.TryGetValue(pkgName, out var entry))
        {
            entry.refCount++;
            return;
        }
        entry = new UIManager_PackageBundle { refCount = 1 };
        packages[pkgName] = entry;
        entry.bundle = DoAddPackage(pkgName);
        // A package that did not load is not claimed: the next view tries again.
        if (entry.bundle == null) packages.Remove(pkgName);
    }

    public void RemovePackage(string pkgName)
    {
        if (string.IsNullOrEmpty(pkgName)) return;
        if (!packages.TryGetValue(pkgName, out var entry))
        {
            Debug.LogError("###RemovePackage err! Key: " + pkgName + "can not be found");
            return;
        }
        entry.refCount--;
        if (entry.refCount != 0) return;
        // The common package stays in the toolkit while the manager holds it.
        if (pkgName != CommonPackageName || commonBundle == null) UIPackage.RemovePackage(pkgName);
        entry.bundle?.Release();
        packages.Remove(pkgName);
    }

    public void AddView(GObject view) => GRoot.Instance.AddChild(view);

    public void RemoveView(GObject? view) => view?.Dispose();

    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        // A view still open at shut-down holds its package; the toolkit must forget it with its
        // bundle, or the next manager would be handed the stale package and read a closed bundle.
        foreach (var (name, entry) in packages)
        {
            if (name != CommonPackageName) UIPackage.RemovePackage(name);
            entry.bundle?.Release();
        }
        packages.Clear();
        UnloadCommonPackage();
    }

    private Bundle? DoAddPackage(string pkgName)
    {
        var bundleName = "assets/uiassets/" + pkgName.ToLowerInvariant() + "_ab";
        var bundle = Bundles.Load(bundleName);
        if (bundle?.assetBundle is not { } assetBundle)
        {
            Debug.LogError("UIManager: UI package " + pkgName + " could not be loaded from bundle " + bundleName);
            bundle?.Release();
            return null;
        }
        try
        {
            UIPackage.AddPackage(new BundlePackageSource(assetBundle));
            return bundle;
        }
        catch (Gui.Format.PackageFormatException e)
        {
            Debug.LogError("UIManager: UI package " + pkgName + " is broken: " + e.Message);
            bundle.Release();
            return null;
        }
    }

    private void LoadCommonPackage()
    {
        SetDefaultFont();
        commonBundle = DoAddPackage(CommonPackageName);
        UIConfig.ButtonSound = ButtonSoundUrl;
    }

    private void UnloadCommonPackage()
    {
        ReleaseDefaultFont();
        UIConfig.ButtonSound = "";
        UIPackage.RemovePackage(CommonPackageName);
        if (commonBundle == null) return;
        commonBundle.Release();
        commonBundle = null;
    }

    private void SetDefaultFont()
    {
        fontName = Path.GetFileNameWithoutExtension(DefaultFontPath);
        var loader = AssetsManager.LoadAsset<Font>(DefaultFontPath, null, false);
        if (loader?.asset?.asset is not Font font) return;
        // The content's CJK font has no Latin letters: they come from the engine's Latin fallback.
        if (font.fallback == null && ContentPaths.LoadDefaultFont()) font.fallback = Font.Default?.fallback;
        fontAsset = loader.asset;
        fontAsset.Retain();
        FontManager.RegisterFont(new DynamicFont(fontName, font));
        UIConfig.DefaultFont = fontName;
    }

    private void ReleaseDefaultFont()
    {
        if (fontAsset == null) return;
        FontManager.UnregisterFont(fontName);
        UIConfig.DefaultFont = "";
        fontAsset.Release();
        fontAsset = null;
    }

    // Runs for every scene load: on screens wider than 13:6 the main camera draws into a centred 13:6 band.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (Camera.main is { } camera && LetterboxViewport(Screen.width, Screen.height) is { } band) camera.rect = band;
    }

    // The main camera's viewport on screens wider than 13:6: a centred band of exactly 13:6.
    public static Engine.Rect? LetterboxViewport(int screenWidth, int screenHeight)
    {
        var aspect = (float)screenWidth / screenHeight;
        if (aspect <= MaxAspect) return null;
        var x = (1 - MaxAspect / aspect) * 0.5f;
        return new Engine.Rect(x, 0, 1 - 2 * x, 1);
    }

    // Plays a sound item of a UI package as looping music on the toolkit's stage.
    public static void PlayFairyBGM(string packageName, string resourceName)
    {
        var url = UIPackage.GetItemURL(packageName, resourceName);
        var clip = url == null ? null : UIPackage.GetItemAssetByURL(url) as AudioClip;
        var source = GameObject.Find("Stage")?.GetComponent<AudioSource>();
        if (clip == null || source == null) return;
        source.clip = clip;
        source.loop = true;
        source.Play();
    }
}
