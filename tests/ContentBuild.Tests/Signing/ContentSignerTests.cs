/*
 * Checks the signing of the built version table and the handling of the key that signs it. The
 * first two tests use freshly generated keys and check signatures through Verifies, a plain RSA
 * check that does not go through ContentSigner. The next two steer SigningKeySettings through
 * process environment variables, so each saves the old values first and puts them back in a
 * finally block. The last one hands LoadOrCreate a file that holds no key.
 */
using System.Security.Cryptography;
using System.Text;
using ContentBuild.Signing;

namespace ContentBuild.Tests.Signing;

// One test sets the key setting for the whole process, which every build reads: none may run beside it.
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class ContentSignerTests
{
    /// <summary>
    /// Takes the signature as Base64 text, the form the signature file holds. Hash and padding must
    /// match those used for signing, or a good signature gives false. Text that is not Base64
    /// throws instead, so false means a readable signature that does not match.
    /// </summary>
    private static bool Verifies(string publicPem, byte[] data, string signature)
    {
        using var key = RSA.Create();
        key.ImportFromPem(publicPem);
        return key.VerifyData(data, Convert.FromBase64String(signature), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    [Fact]
    public void The_build_signs_the_server_table_and_ships_the_public_key_in_the_package()
    {
        using var fixture = ContentFixture.Sample();
        using var signer = ContentSigner.Generate();
        var result = fixture.Build();
        ContentOutput.Write(result, fixture.Package, fixture.Server, signer);

        var server = ContentOutput.ServerFolder(fixture.Server, "Linux");
        var package = ContentOutput.PackageFolder(fixture.Package, "Linux");
        var publicPem = File.ReadAllText(Path.Combine(package, ContentSigner.PublicKeyFile));
        var signature = File.ReadAllText(Path.Combine(server, ContentSigner.SignatureFile));
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", publicPem);
        Assert.DoesNotContain("PRIVATE", publicPem);
        // The table is checked as the raw bytes on disk, since a changed line ending or encoding
        // would already break the signature.
        Assert.True(Verifies(publicPem, File.ReadAllBytes(Path.Combine(server, "versions.txt")), signature));
        // One added row must be enough to make the shipped signature fail.
        Assert.False(Verifies(publicPem, Encoding.UTF8.GetBytes(result.VersionsText + "evil:00:1:inpkg\n"), signature));
        // Each folder gets its own half: the signature lies beside the table on the server, the
        // public key in the package.
        Assert.False(File.Exists(Path.Combine(server, ContentSigner.PublicKeyFile)));
        Assert.False(File.Exists(Path.Combine(package, ContentSigner.SignatureFile)));
    }

    [Fact]
    public void A_key_from_another_build_does_not_verify()
    {
        using var one = ContentSigner.Generate();
        using var other = ContentSigner.Generate();
        var table = Encoding.UTF8.GetBytes("a:0123:4:inpkg\n");
        Assert.False(Verifies(other.PublicKeyPem, table, one.Sign(table)));
        // PKCS #1 v1.5 padding adds no random part, so signing the same bytes twice with one key
        // gives equal text.
        Assert.Equal(one.Sign(table), one.Sign(table));
    }

    [Fact]
    public void The_key_setting_names_a_file_and_a_missing_development_key_is_made_readable_by_the_user_only()
    {
        var folder = Directory.CreateTempSubdirectory("signing-key-").FullName;
        // The nested folder does not exist yet, so making the key must also make its folder.
        var path = Path.Combine(folder, "nested", "key.pem");
        var before = Environment.GetEnvironmentVariable(SigningKeySettings.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(SigningKeySettings.EnvironmentVariable, path);
            Assert.Equal(path, SigningKeySettings.KeyPath());
            // The first call finds no file and creates the key; the second must read that file,
            // which the equal public keys prove.
            using var first = ContentSigner.FromSettings();
            using var second = ContentSigner.FromSettings();
            Assert.Equal(first.PublicKeyPem, second.PublicKeyPem);
            Assert.Contains("PRIVATE KEY", File.ReadAllText(path));
            // Unix file modes are not supported on Windows, where reading one throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            // Setting null removes the variable, which brings KeyPath back to its default.
            Environment.SetEnvironmentVariable(SigningKeySettings.EnvironmentVariable, null);
            Assert.Equal(SigningKeySettings.DefaultPath, SigningKeySettings.KeyPath());
            Assert.DoesNotContain(FindRepoRoot(), SigningKeySettings.DefaultPath);
        }
        finally
        {
            // Restored before the delete, so a failing delete cannot leave the setting changed for
            // later tests.
            Environment.SetEnvironmentVariable(SigningKeySettings.EnvironmentVariable, before);
            Directory.Delete(folder, recursive: true);
        }
    }

    // A user whose data folder does not exist yet still gets the standard folder, never the current directory.
    [Fact]
    public void The_development_key_goes_into_the_data_folder_even_before_it_exists()
    {
        // The random name is never created here, so the data folder is missing while the paths are
        // worked out.
        var home = Path.Combine(Path.GetTempPath(), $"no-data-home-{Guid.NewGuid():N}");
        var before = (Key: Environment.GetEnvironmentVariable(SigningKeySettings.EnvironmentVariable), Home: Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable(SigningKeySettings.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            Assert.Equal(Path.Combine(home, "LearningApp", SigningKeySettings.DefaultFileName), SigningKeySettings.KeyPath());
            // A folder passed in is used as it stands, without the LearningApp level that the
            // default adds.
            Assert.Equal(Path.Combine(home, "data", SigningKeySettings.DefaultFileName), SigningKeySettings.KeyPath(Path.Combine(home, "data")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SigningKeySettings.EnvironmentVariable, before.Key);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before.Home);
        }
    }

    [Fact]
    public void A_key_file_that_is_no_key_is_a_clear_build_error()
    {
        // GetTempFileName creates the file, so LoadOrCreate meets an existing file and has to read
        // it, not make a new key.
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "not a key");
            var error = Assert.Throws<ContentBuildException>(() => SigningKeySettings.LoadOrCreate(file));
            Assert.Contains(file, error.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LearningApp.slnx"))) return dir.FullName;
        return "/nonexistent";
    }
}
