/*
 * Writes small packages to a folder, runs PackageValidator.Validate on them through a
 * FolderPackageSource, and checks what comes back. A faulty package must end in a
 * PackageFormatException that points at the file and line to mend. A sound one must yield its
 * name, its id and the list of files a build packs. Nothing is loaded into UIPackage on the way,
 * so these tests concern the files alone and not the objects made from them.
 */
using Gui.Format;

namespace Gui.Tests;

public sealed class PackageFormatTests : GuiFixture
{
    /// <summary>
    /// The component has no file attribute, so its layout is looked for in C.xml, after its name.
    /// Rows that use this description can therefore place their fault in C.xml and expect that file
    /// to be named.
    /// </summary>
    private const string OneComponent = "<package name=\"P\"><component name=\"C\"/></package>";

    public static TheoryData<string, string, string, int, string> BadPackages => new()
    {
        { "<pkg name=\"P\"/>", "", "package.xml", 1, "root element must be <package>" },
        { "<package/>", "", "package.xml", 1, "needs the attribute name" },
        { "<package name=\"P\" id=\"ABC\"/>", "", "package.xml", 1, "package id \"ABC\" must be 8" },
        { "<package name=\"P\">\n<font name=\"f\"/></package>", "", "package.xml", 2, "unknown item <font>" },
        { "<package name=\"P\">\n<component name=\"C\"/>\n<component name=\"C\"/></package>", "", "package.xml", 3, "two items are named \"C\"" },
        { "<package name=\"P\">\n<image name=\"a\" id=\"x1\"/>\n<image name=\"b\" id=\"x1\"/></package>", "", "package.xml", 3, "two items have the id \"x1\"" },
        { "<package name=\"P\">\n<image name=\"a\" file=\"../a.png\"/></package>", "", "package.xml", 2, "inside the package folder" },
        { "<package name=\"P\">\n<component name=\"Gone\"/></package>", "", "package.xml", 2, "Gone.xml is missing" },
        { "<package name=\"P\"", "", "package.xml", 1, "" },
        { OneComponent, "<component>\n<displayList>\n<text name=\"t\" xy=\"1;2\"/></displayList></component>", "C.xml", 3, "xy=\"1;2\" must be two numbers" },
        { OneComponent, "<component>\n<displayList>\n<button name=\"b\"/></displayList></component>", "C.xml", 3, "unknown element <button>" },
        { OneComponent, "<component>\n<displayList>\n<graph colour=\"#fff\"/></displayList></component>", "C.xml", 3, "<graph> has no attribute colour" },
        { OneComponent, "<component>\n<displayList>\n<graph fill=\"red\"/></displayList></component>", "C.xml", 3, "must be #RRGGBB" },
        { OneComponent, "<component>\n<displayList>\n<text align=\"middle\"/></displayList></component>", "C.xml", 3, "must be one of left, center, right" },
        { OneComponent, "<component>\n<displayList>\n<component src=\"Other\"/></displayList></component>", "C.xml", 3, "no item of that name" },
        { OneComponent, "<component>\n<displayList>\n<component src=\"C\"/></displayList></component>", "C.xml", 3, "cannot contain itself" },
        { OneComponent, "<component mask=\"m\">\n<displayList/></component>", "C.xml", 1, "mask \"m\" is not a child" },
        { OneComponent, "<component>\n<displayList>\n<graph visibleOn=\"c:1\"/></displayList></component>", "C.xml", 3, "visibleOn=\"c:1\"" },
        { OneComponent, "<component>\n<controller name=\"c\" pages=\"a,b\"/>\n<displayList>\n<graph visibleOn=\"c:5\"/></displayList></component>", "C.xml", 4, "\"5\" is not a page of c" },
        { OneComponent, "<component>\n<transition name=\"t\">\n<item target=\"x\" type=\"alpha\" from=\"0\" to=\"1\"/></transition></component>", "C.xml", 3, "target \"x\" is not a child" },
        { OneComponent, "<component>\n<transition name=\"t\">\n<item type=\"spin\" from=\"0\" to=\"1\"/></transition></component>", "C.xml", 3, "must be one of xy, size, scale, alpha, visible" },
        { OneComponent, "<component extension=\"slider\"/>", "C.xml", 1, "must be one of none, button, progressBar" },
        { OneComponent, "<view/>", "C.xml", 1, "root element must be <component>" },
        { OneComponent, "<component>\n<displayList>\n<list>\n<row/></list></displayList></component>", "C.xml", 4, "<list> holds only <item>" },
        { OneComponent, "<component>\n<displayList>\n<list scroll=\"sideways\"/></displayList></component>", "C.xml", 3, "must be one of none, vertical, horizontal, both" },
        { OneComponent, "<component scrollStep=\"50\"/>", "C.xml", 1, "scrollStep needs scroll" },
        { OneComponent, "<component scroll=\"vertical\" scrollStep=\"0\"/>", "C.xml", 1, "scrollStep must be above 0" },
        { OneComponent, "<component>\n<displayList>\n<richtext vars=\"maybe\"/></displayList></component>", "C.xml", 3, "vars" },
        { OneComponent, "<component>\n<displayList>\n<graph vars=\"true\"/></displayList></component>", "C.xml", 3, "has no attribute vars" },
    };

    /// <summary>
    /// Runs once per row of BadPackages. File and line are compared exactly, but the message only
    /// has to contain the fragment, so the wording around it may change without breaking a row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_bad_package_is_refused_with_its_file_and_line(string description, string component, string file, int line, string problem)
    {
        // Both files are written for each row, even when the fault is in package.xml, so a missing
        // C.xml is never what gets reported by accident.
        var source = new FolderPackageSource(WritePackage("P", ("package.xml", description), ("C.xml", component)));

        // Assert.Throws wants exactly this exception type; a raw XML or file error escaping from
        // the validator fails the row.
        var e = Assert.Throws<PackageFormatException>(() => PackageValidator.Validate(source));

        Assert.Equal(file, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void An_image_that_is_not_a_png_is_refused()
    {
        var source = new FolderPackageSource(WritePackage("P", ("package.xml", "<package name=\"P\">\n<image name=\"a\"/></package>"), ("a.png", "GIF89a")));

        var e = Assert.Throws<PackageFormatException>(() => PackageValidator.Validate(source));

        Assert.Equal((2, "package.xml"), (e.Line, e.File));
        Assert.Contains("not a PNG", e.Message);
    }

    [Fact]
    public void A_valid_package_lists_the_files_a_build_must_pack()
    {
        // notes.txt lies in the folder but is not declared in package.xml, so it must be absent
        // from the files listed below.
        var source = new FolderPackageSource(WritePackage("Demo", [.. DemoPackage.Files(Png(2, 2)), ("notes.txt", "not part of it")]));

        var result = PackageValidator.Validate(source);

        Assert.Equal(("Demo", "qi7hhj9t"), (result.Name, result.Id));
        // The comparison is by order as well as content: the description comes first, then the
        // files of the items.
        Assert.Equal(["package.xml", "Dialog.xml", "Key.xml", "Bar.xml", "star.png", "pop.wav"], result.Files);
        Assert.Null(UIPackage.GetByName("Demo")); // checking does not load it
    }

    [Fact]
    public void A_cross_package_address_need_not_be_loaded_to_validate()
    {
        var source = new FolderPackageSource(WritePackage("P", ("package.xml", OneComponent),
            ("C.xml", "<component><displayList><component name=\"x\" src=\"ui://CommonAssets/Back\"/></displayList></component>")));

        Assert.Equal(["package.xml", "C.xml"], PackageValidator.Validate(source).Files);
    }
}
