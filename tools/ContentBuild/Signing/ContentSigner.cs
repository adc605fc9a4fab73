using System.Security.Cryptography;
using System.Text;

namespace ContentBuild.Signing;

// Signs the server's version table (RSA, PKCS #1 v1.5 over SHA-256, base64) and ships the public key in the
// package, so the app uses a downloaded table only when this build's key signed it. The scheme is deterministic:
// the same sources and key give the same bytes.
public sealed class ContentSigner : IDisposable
{
    public const string SignatureFile = "versions.txt.sig";
    public const string PublicKeyFile = "versions.pub";

    private readonly RSA key;

    public ContentSigner(RSA key) => this.key = key;

    // The key the settings name (SigningKeySettings), made on first use when it is the development default.
    public static ContentSigner FromSettings() => new(SigningKeySettings.LoadOrCreate(SigningKeySettings.KeyPath()));

    public static ContentSigner Generate() => new(RSA.Create(SigningKeySettings.KeyBits));

    public string PublicKeyPem => key.ExportSubjectPublicKeyInfoPem();

    public string Sign(byte[] table) => Convert.ToBase64String(key.SignData(table, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

    public void WriteInto(byte[] versions, string packageFolder, string serverFolder)
    {
        File.WriteAllText(Path.Combine(serverFolder, SignatureFile), Sign(versions), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(packageFolder, PublicKeyFile), PublicKeyPem, new UTF8Encoding(false));
    }

    public void Dispose() => key.Dispose();
}
