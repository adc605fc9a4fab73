using Gui;
using Gui.Format;
using Xunit.Abstractions;

namespace Fuzz.Tests;

// A UI package comes out of a downloaded bundle: its description, its components and its pictures.
// The app loads it through UIPackage (the build checks it through PackageValidator) and turns a
// PackageFormatException into a log line and a package left out.
public sealed class UiPackageFuzzTests(ITestOutputHelper output)
{
    private static readonly string[] Files = Directory.GetFiles(Path.Combine(Samples.Root, "content", "ui", "Dialog"))
        .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData("package.xml")]
    [InlineData("AlertBox.xml")]
    [InlineData("ParentVerification.xml")]
    [InlineData("error.png")]
    public void A_damaged_file_of_a_package_is_read_or_refused_with_its_file_named(string file)
    {
        // Splicing draws on every file of the same kind.
        var samples = Files.Where(f => Path.GetExtension(f) == Path.GetExtension(file) && (f == UIPackage.DescriptionFile) == (file == UIPackage.DescriptionFile))
            .OrderBy(f => f == file ? 0 : 1).Select(f => Samples.Content($"ui/Dialog/{f}")).ToArray();
        Fuzzing.Run($"UI package file {file}", samples, text: file.EndsWith(".xml"), bytes => Validate(file, bytes), IsRefusal, output);
    }

    [Fact]
    public void Two_components_that_hold_each_other_are_refused_with_the_file_named()
    {
        var e = Assert.Throws<PackageFormatException>(() => Validate(new()
        {
            ["AlertBox.xml"] = """<component><displayList><component name="b" src="ConfirmBox"/></displayList></component>"""u8.ToArray(),
            ["ConfirmBox.xml"] = """<component><displayList><component name="a" src="AlertBox"/></displayList></component>"""u8.ToArray(),
        }));
        Assert.Contains(".xml", e.File);
    }

    private static bool IsRefusal(Exception e) => e is PackageFormatException;

    private static bool Validate(string file, byte[] bytes) => Validate(new() { [file] = bytes });

    private static bool Validate(Dictionary<string, byte[]> changed)
    {
        var files = Files.ToDictionary(f => f, f => changed.GetValueOrDefault(f) ?? Samples.Content($"ui/Dialog/{f}"));
        var source = new Source(files);
        PackageValidator.Validate(source);
        var package = UIPackage.Read(source);
        foreach (var item in package.Items.Where(i => i.Type == PackageItemType.Image))
            package.GetTexture(item);
        return true;
    }

    private sealed class Source(Dictionary<string, byte[]> files) : IPackageSource
    {
        public byte[]? ReadFile(string name) => files.GetValueOrDefault(name);
        public void Unload() { }
    }
}
