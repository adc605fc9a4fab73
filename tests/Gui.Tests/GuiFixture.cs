namespace Gui.Tests;

/// <summary>A clean toolkit per test, and package folders written to a temporary directory.</summary>
public abstract class GuiFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gui-tests-" + Guid.NewGuid().ToString("N"));

    protected GuiFixture()
    {
        Reset();
        GRoot.Instance.SetContentScaleFactor(1920, 1080, ScreenMatchMode.MatchHeight);
        GRoot.Instance.SetScreenSize(1920, 1080);
    }

    protected static GRoot Root => GRoot.Instance;

    /// <summary>Writes a package folder from (file name, text or bytes) pairs and returns its path.</summary>
    protected string WritePackage(string name, params (string File, object Content)[] files)
    {
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, content) in files)
        {
            var path = Path.Combine(dir, file);
            if (content is byte[] bytes) File.WriteAllBytes(path, bytes);
            else File.WriteAllText(path, (string)content);
        }
        return dir;
    }

    protected UIPackage AddPackage(string name, params (string File, object Content)[] files) =>
        UIPackage.AddPackage(new FolderPackageSource(WritePackage(name, files)));

    /// <summary>The smallest valid PNG header of a picture of the given size (the toolkit reads only the header).</summary>
    protected static byte[] Png(int width, int height)
    {
        var data = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(data, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);
        return data;
    }

    /// <summary>Presses and releases the pointer at a screen pixel.</summary>
    protected static void Click(float x, float y)
    {
        Root.ProcessPointer(x, y, true);
        Root.ProcessPointer(x, y, false);
    }

    /// <summary>Clicks the middle of an object on screen.</summary>
    protected static void Click(GObject target)
    {
        var r = target.ScreenRect;
        Click(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static void Reset()
    {
        GRoot.ResetInstance();
        UIPackage.RemoveAllPackages();
        UIPackage.UnloadBundleByDefault = true;
        UIObjectFactory.Clear();
        FontManager.Clear();
        UIConfig.DefaultFont = "";
        UIConfig.ButtonSound = "";
        GuiServices.Pointer = new EngineInputSource();
        GuiServices.Painter = new EnginePainter();
    }

    public void Dispose()
    {
        Reset();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }
}
