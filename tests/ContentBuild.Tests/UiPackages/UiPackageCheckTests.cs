/*
 * Checks that the content build validates UI packages and leaves other bundles alone. Fixture
 * writes a one-panel package under a chosen bundle name, with or without its package.xml, and each
 * test builds it. A bundle counts as a UI package by its name or by a package description in its
 * folder, so the tests use one name of each kind: assets/uiassets/hud_ab and hud. The last test
 * sends the same fault through the command line.
 */
namespace ContentBuild.Tests.UiPackages;

// UI package bundles are validated as the toolkit would load them; a broken one fails the build at its file and line.
public sealed class UiPackageCheckTests
{
    private const string Description = "<package name=\"Hud\">\n  <component name=\"Panel\"/>\n</package>";
    private const string GoodPanel = "<component size=\"200,100\">\n  <displayList>\n    <graph name=\"frame\" size=\"200,100\" type=\"rect\"/>\n  </displayList>\n</component>";

    /// <summary>
    /// The panel is always written; without package.xml the bundle name alone decides whether the
    /// folder is read as a package.
    /// </summary>
    private static ContentFixture Fixture(string bundleName, string panel, bool withDescription = true)
    {
        var fixture = new ContentFixture($$"""{ "bundles": [ { "name": "{{bundleName}}", "folder": "ui/Hud", "assetPath": "Assets/UIAssets/Hud" } ] }""")
            .With("ui/Hud/Panel.xml", panel);
        return withDescription ? fixture.With("ui/Hud/package.xml", Description) : fixture;
    }

    [Theory]
    [InlineData("assets/uiassets/hud_ab")]
    [InlineData("hud")] // not named as a UI bundle, but its folder holds a package description
    public void A_valid_package_builds(string bundleName)
    {
        using var fixture = Fixture(bundleName, GoodPanel);

        var built = fixture.Build()[bundleName];

        Assert.Equal(["Assets/UIAssets/Hud/Panel.xml", "Assets/UIAssets/Hud/package.xml"], built.AssetPaths);
    }

    public static TheoryData<string, string> Broken => new()
    {
        // component file -> the message's file, line and problem
        { "<component size=\"200,100\">\n  <displayList>\n    <graph name=\"frame\" size=\"wide\"/>\n  </displayList>\n</component>", "ui/Hud/Panel.xml(3): " },
        { "<component>\n  <displayList>\n    <graph name=\"frame\"\n  </displayList>\n</component>", "ui/Hud/Panel.xml(4): " },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_component_fails_the_build_at_its_file_and_line(string panel, string where)
    {
        // Both ways of being recognised must lead to the same check and the same message.
        foreach (var bundleName in new[] { "assets/uiassets/hud_ab", "hud" })
        {
            using var fixture = Fixture(bundleName, panel);

            var e = Assert.Throws<ContentBuildException>(fixture.Build);

            Assert.StartsWith($"Bundle \"{bundleName}\": {where}", e.Message);
        }
    }

    [Fact]
    public void A_ui_bundle_without_its_description_fails()
    {
        // The name marks this as a UI bundle, so the missing description is an error and not a
        // sign of plain files.
        using var fixture = Fixture("assets/uiassets/hud_ab", GoodPanel, withDescription: false);

        var e = Assert.Throws<ContentBuildException>(fixture.Build);

        Assert.Contains("ui/Hud/package.xml", e.Message);
    }

    [Fact]
    public void Other_bundles_are_not_read_as_packages()
    {
        // Same files as in the test above, but neither the name nor a description marks a package,
        // so the panel ships as a plain file.
        using var fixture = Fixture("hud", GoodPanel, withDescription: false);

        Assert.Equal(["Assets/UIAssets/Hud/Panel.xml"], fixture.Build()["hud"].AssetPaths);
    }

    [Fact]
    public void The_command_line_reports_the_fault_and_fails()
    {
        using var fixture = Fixture("assets/uiassets/hud_ab", GoodPanel.Replace("size=\"200,100\" type", "size=\"wide\" type"));
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Program.Run(["build", "--content", fixture.Content, "--package", fixture.Package, "--server", fixture.Server], output, errors);

        Assert.Equal(1, code);
        Assert.StartsWith("Content build failed: Bundle \"assets/uiassets/hud_ab\": ui/Hud/Panel.xml(3): ", errors.ToString());
        // A failed build must not leave a package folder behind.
        Assert.False(Directory.Exists(fixture.Package));
    }
}
