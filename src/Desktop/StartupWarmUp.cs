using System.IO.Compression;
using Engine;
using Engine.Bundles;

namespace Desktop;

// The first call of some start-up steps is slow for reasons of its own (type metadata looked up by
// reflection, assemblies loaded, indexes made) and none of them needs the window or the main thread:
// they are paid on a pool thread while the window opens, so the loading screen does not wait for them.
// Each warms a cache the main thread then finds made; a warm-up that fails costs only its time.
internal static class StartupWarmUp
{
    public static Task Start() => Task.WhenAll(AppFramework.Lua.LuaProtoTypes.WarmUp(), Task.Run(() =>
    {
        // The fonts every label is drawn with, and the tables of the characters they have.
        Try(() => ContentPaths.LoadDefaultFont());
        // The scene and template readers look component classes up by name through one index.
        Try(() => ComponentTypes.Resolve(nameof(Transform)));
        // The asset manifest is the first data asset read, through the serializer's reflection.
        Try(() => DataAsset.Deserialize(DataAsset.Serialize(new Plugins.Stowage.AssetsManifest())));
        // The system's cryptography library, which the version table's signature check loads first.
        Try(() =>
        {
            _ = System.Security.Cryptography.SHA256.HashData("warm-up"u8);
            using var rsa = System.Security.Cryptography.RSA.Create();
        });
        // The script machine's first state loads the assemblies and bridge types every later one uses.
        Try(() => new NLua.Lua().Dispose());
        // Bundles are archives: the first one opened loads the archive reader and the system's zlib.
        Try(() =>
        {
            using var bytes = new MemoryStream();
            using (var writer = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            using (var entry = writer.CreateEntry("warm-up.txt").Open())
                entry.Write("warm-up"u8);
            bytes.Position = 0;
            using var reader = new ZipArchive(bytes, ZipArchiveMode.Read);
            using var read = reader.Entries[0].Open();
            _ = read.ReadByte();
        });
        // The bundle manifest's reader and the UI packages' XML reader.
        Try(() => AssetBundleManifest.FromJson("""{"bundles":[{"name":"warm-up","dependencies":[]}]}"""u8.ToArray()));
        Try(() => System.Xml.Linq.XDocument.Parse("<warm-up a=\"1\"/>", System.Xml.Linq.LoadOptions.SetLineInfo));
    }));

    private static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"A start-up warm-up step failed (the step pays its own start-up later): {e.Message}");
        }
    }
}
