/*
 * Covers the bundle format from writing to unloading. Write builds an archive with BundleArchive
 * under a bundle name and saves it in a temporary folder; the tests open it with
 * AssetBundle.LoadFromFile at the offset BundleOffset derives from that same name, then load
 * assets by path or name. Some damage the file between the two steps through ZipPatch. Loaded
 * bundles and registered decoders are shared by the whole process, so tests have to put both back
 * when they end.
 */
using System.Text;
using Engine.Bundles;

namespace Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        // Several tests open a bundle called "config", and a bundle that is already open cannot be
        // opened again, so one left over would make a later test's load return null. Unloading
        // also comes before the folder with the files is deleted.
        AssetBundle.UnloadAllAssetBundles(true);
        temp.Dispose();
    }

    private string Write(string bundleName, params (string Path, string Text)[] assets)
    {
        // Bundle names may contain slashes, which would point into subfolders here. The offset
        // comes from the bundle name passed to Build, not from this file name.
        var file = temp.File(bundleName.Replace('/', '_'));
        File.WriteAllBytes(file, BundleArchive.Build(bundleName,
            assets.Select(a => KeyValuePair.Create(a.Path, Encoding.UTF8.GetBytes(a.Text)))));
        return file;
    }

    [Theory]
    [InlineData("manifest")]
    [InlineData("Linux")]
    [InlineData("assets/luascripts")]
    [InlineData("pics.hd")]
    public void Offset_is_stable_in_range_and_padded(string name)
    {
        var offset = BundleOffset.FromName(name);
        Assert.Equal(offset, BundleOffset.FromName(name));
        // Both ends of InRange count, so the top is Minimum + Spread - 1 and there are Spread
        // possible offsets.
        Assert.InRange(offset, (ulong)BundleOffset.Minimum, (ulong)(BundleOffset.Minimum + BundleOffset.Spread - 1));
        var bytes = BundleArchive.Build(name, [KeyValuePair.Create("Assets/a.txt", "x"u8.ToArray())]);
        // A zip archive starts with the letters PK, so finding them here shows that the archive
        // begins exactly at the offset, after the padding.
        Assert.Equal((byte)'P', bytes[offset]);
        Assert.Equal((byte)'K', bytes[offset + 1]);
    }

    // What is compressed already, and the font the first screen reads whole, are stored as they are;
    // the rest is deflated.
    [Theory]
    [InlineData("Assets/Font/cjk.otf", false)]
    [InlineData("Assets/Font/latin.ttf", false)]
    [InlineData("Assets/Textures/bg.png", false)]
    [InlineData("Assets/Audio/click.ogg", false)]
    [InlineData("Assets/Audio/tone.wav", true)]
    [InlineData("Assets/Config/table.json", true)]
    public void Entries_are_deflated_unless_compressed_already_or_read_at_the_start(string path, bool deflated)
    {
        // 4096 zero bytes shrink to a few when deflated, while a stored entry has equal lengths,
        // so comparing the two tells which way was used.
        var bytes = BundleArchive.Build("mixed", [KeyValuePair.Create(path, new byte[4096])]);
        var offset = (int)BundleOffset.FromName("mixed");
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes, offset, bytes.Length - offset));
        var entry = Assert.Single(zip.Entries);
        Assert.Equal(deflated, entry.CompressedLength < entry.Length);
    }

    [Fact]
    public void Names_give_different_offsets()
    {
        var offsets = new[] { "manifest", "Linux", "config", "assets/luascripts", "scenes" }.Select(BundleOffset.FromName);
        // Asks only for more than one distinct offset: two names may share one, but a constant
        // result fails.
        Assert.True(offsets.Distinct().Count() > 1);
    }

    [Fact]
    public void Assets_load_by_path_file_name_and_name()
    {
        var file = Write("config", ("Assets/Config/Course_id.bytes", "rows"), ("Assets/Config/readme.txt", "héllo"));
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("config"))!;

        // The list gives paths in lower case, while the name of a loaded asset, checked below,
        // keeps the case it was written with.
        Assert.Equal(["assets/config/course_id.bytes", "assets/config/readme.txt"], bundle.GetAllAssetNames());
        Assert.Equal("héllo", bundle.LoadAsset<TextAsset>("Assets/Config/readme.txt")!.text);
        // Lookup ignores case, and a loaded asset is kept: the file name and the full path lead to
        // the same object.
        Assert.Same(bundle.LoadAsset<TextAsset>("readme.txt"), bundle.LoadAsset<TextAsset>("assets/config/README.TXT"));
        var table = bundle.LoadAsset<TextAsset>("Course_id")!;
        Assert.Equal("Course_id", table.name);
        Assert.Equal("rows"u8.ToArray(), table.bytes);
        // Asking for an existing entry as the wrong type gives null, just like asking for a
        // missing one.
        Assert.Null(bundle.LoadAsset<RawAsset>("readme.txt"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing.txt"));
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void Kinds_without_decoder_load_raw()
    {
        var file = Write("scenes", ("Assets/Game/Scenes/star.vessa", "{}"));
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("scenes"))!;

        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.Equal(["Assets/Game/Scenes/star.vessa"], bundle.GetAllScenePaths());
        Assert.Equal(AssetKind.Scene, bundle.LoadAsset<RawAsset>("star.vessa")!.kind);
        // The search is static and goes by bare scene name over the loaded bundles, so it stops
        // finding the scene once its bundle is unloaded, even though Unload(false) leaves loaded
        // objects alone.
        Assert.True(AssetBundle.TryFindScene("star", out var scene));
        Assert.Equal("{}", Encoding.UTF8.GetString(scene.ReadBytes()));
        bundle.Unload(false);
        Assert.False(AssetBundle.TryFindScene("star", out _));
    }

    [Fact]
    public void A_damaged_entry_is_a_failed_load_that_names_the_bundle_and_the_asset()
    {
        var file = Write("config", ("Assets/Config/good.txt", "fine"), ("Assets/Config/broken.txt", "lost"));
        // Only this entry's compression method is altered. The list of entries stays readable, so
        // the bundle still opens and the other entry still loads.
        TestSupport.ZipPatch.SetMethod(file, "broken.txt", 99);
        using var logs = new LogCapture();
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("config"))!;

        Assert.Null(bundle.LoadAsset<TextAsset>("broken.txt"));
        Assert.Null(bundle.LoadAssetAsync<TextAsset>("broken.txt").asset);
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("good.txt")!.text);
        // The entry was asked for twice, once directly and once through a request, yet one error
        // is expected. It has to name both bundle and asset, since the caller gets nothing but
        // null.
        var error = Assert.Single(logs.Messages(LogType.Error));
        Assert.Contains("config", error);
        Assert.Contains("Assets/Config/broken.txt", error);
        // Reading the entry directly throws; turning that into a null and a log line is the work
        // of LoadAsset.
        Assert.Throws<BundleFormatException>(() => bundle.GetEntry("broken.txt")!.ReadBytes());
    }

    [Theory]
    [InlineData(100u)] // larger than the body, yet small enough to size the buffer
    [InlineData(5_000_000u)]
    [InlineData(0x7000_0000u)] // 1.8 GB
    [InlineData(0x8000_0000u)] // 2^31
    [InlineData(0xFFFF_FFFEu)]
    public void An_entry_is_read_by_its_real_length_whatever_size_it_declares(uint declared)
    {
        var file = Write("config", ("Assets/Config/rows.txt", "twelve bytes"));
        TestSupport.ZipPatch.SetDeclaredSize(file, "rows.txt", declared);
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("config"))!;

        // Taken after the bundle is open, so that only the read is measured. The counter covers
        // this thread alone, which is also the thread that reads.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bytes = bundle.GetEntry("rows.txt")!.ReadBytes();
        Assert.Equal("twelve bytes"u8.ToArray(), bytes);
        // A buffer sized from a declared 1.8 GB would go far past 16 MB, although the entry really
        // holds 12 bytes.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024);
    }

    [Fact]
    public void An_entry_larger_than_the_cap_is_refused()
    {
        var file = temp.File("big");
        // One byte over MaxBytes, the smallest size that must be refused. Writing such an entry is
        // allowed; the limit applies when it is read.
        File.WriteAllBytes(file, BundleArchive.Build("big", [KeyValuePair.Create("Assets/big.bytes", new byte[BundleEntry.MaxBytes + 1])]));
        using var logs = new LogCapture();
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("big"))!;

        Assert.Null(bundle.LoadAsset<TextAsset>("big.bytes"));
        Assert.Contains(logs.Messages(LogType.Error), m => m.Contains("Assets/big.bytes") && m.Contains("larger than"));
    }

    [Fact]
    public void Wrong_offset_missing_file_or_second_open_give_nothing()
    {
        var file = Write("config", ("Assets/a.txt", "a"));
        Assert.Null(AssetBundle.LoadFromFile(file, 0));
        Assert.Null(AssetBundle.LoadFromFile(temp.File("absent"), BundleOffset.FromName("config")));
        // Also shows that the two failed attempts left nothing behind: had either counted as open,
        // this load would give null like the next one.
        Assert.NotNull(AssetBundle.LoadFromFile(file, BundleOffset.FromName("config")));
        Assert.Null(AssetBundle.LoadFromFile(file, BundleOffset.FromName("config")));
    }

    [Theory]
    [InlineData("Assets/a/x.txt", "Assets/b/X.txt", "same file name")]
    [InlineData("Assets/a/x.txt", "Assets/b/y.exe", "unknown kind")]
    [InlineData("Assets/a/x.txt", "Assets/../y.txt", "not a valid asset path")]
    public void Writer_rejects_bad_asset_sets(string first, string second, string message)
    {
        // The file names differ only in case and lie in different folders, yet they clash, because
        // assets can be loaded by file name alone and without regard to case.
        var error = Assert.Throws<BundleFormatException>(() => BundleArchive.Build("b",
            [KeyValuePair.Create(first, Array.Empty<byte>()), KeyValuePair.Create(second, Array.Empty<byte>())]));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Same_assets_give_same_bytes_whatever_their_order()
    {
        var a = KeyValuePair.Create("Assets/a.txt", "a"u8.ToArray());
        var b = KeyValuePair.Create("Assets/b.txt", "b"u8.ToArray());
        // Compares byte by byte, so neither the order of the input nor anything that varies
        // between two builds, such as the current time, may reach the file.
        Assert.Equal(BundleArchive.Build("x", [a, b]), BundleArchive.Build("x", [b, a]));
    }

    [Fact]
    public void Unload_with_objects_frees_what_was_decoded()
    {
        var decoder = new CountingDecoder();
        // The registry is shared by the process, so the decoder found here is put back in the
        // finally block; otherwise templates loaded by later tests would come out as plain
        // objects.
        var previous = AssetDecoders.For(AssetKind.Template);
        AssetDecoders.Register(AssetKind.Template, decoder);
        try
        {
            var file = Write("templates", ("Assets/m.tessel", "{}"), ("Assets/n.tessel", "{}"));
            var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("templates"))!;
            Assert.NotNull(bundle.LoadAsset("m", typeof(object)));
            bundle.Unload(true);
            // The bundle holds two templates but only "m" was loaded, so exactly one object is
            // handed back to the decoder.
            Assert.Equal(1, decoder.Unloaded);
            Assert.Null(bundle.LoadAsset("m", typeof(object)));
            Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        }
        finally
        {
            AssetDecoders.Register(AssetKind.Template, previous);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloaded_objects_test_as_absent_only_when_unloaded_with_the_bundle(bool withObjects)
    {
        var file = Write("t", ("Assets/a.txt", "a"));
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("t"))!;
        var text = bundle.LoadAsset<TextAsset>("a.txt");
        bundle.Unload(withObjects);
        // The comparison with null is the asset type's own and is true for an unloaded object. The
        // C# reference is still there, which is why the text can be read on the next line in both
        // cases.
        Assert.Equal(withObjects, text == null);
        Assert.Equal("a", text!.text);
    }

    [Fact]
    public void Async_load_is_done_when_polled_and_reports_progress()
    {
        var file = Write("t", ("Assets/a.txt", "a"));
        var bundle = AssetBundle.LoadFromFile(file, BundleOffset.FromName("t"))!;
        var request = bundle.LoadAssetAsync<TextAsset>("a.txt");
        // Progress has to be read before isDone: polling isDone is what completes the request,
        // with no frame stepped.
        Assert.Equal(0f, request.progress);
        Assert.True(request.isDone);
        Assert.Equal(1f, request.progress);
        Assert.Equal("a", ((TextAsset)request.asset!).text);
    }

    [Fact]
    public void Data_assets_keep_their_type()
    {
        var record = new Sample { title = "t", values = [1, 2] };
        File.WriteAllBytes(temp.File("d"), BundleArchive.Build("d",
            [KeyValuePair.Create("Assets/Sample.asset", DataAsset.Serialize(record))]));
        var bundle = AssetBundle.LoadFromFile(temp.File("d"), BundleOffset.FromName("d"))!;
        var loaded = bundle.LoadAsset<Sample>("Assets/Sample.asset")!;
        Assert.Equal("t", loaded.title);
        Assert.Equal([1, 2], loaded.values);
        // The stored data carries its type, so it loads as a Sample and asking for it as text
        // gives null.
        Assert.Null(bundle.LoadAsset<TextAsset>("Sample.asset"));
    }

    public sealed class Sample
    {
        public string title = "";
        public int[] values = [];
    }

    /// <summary>
    /// Returns a new plain object for each decode and counts those given back, which makes the
    /// effect of Unload(true) visible to the test.
    /// </summary>
    private sealed class CountingDecoder : IAssetDecoder
    {
        public int Unloaded { get; private set; }
        public object? Decode(BundleEntry entry) => new object();
        public void Unload(object asset) => Unloaded++;
    }
}
