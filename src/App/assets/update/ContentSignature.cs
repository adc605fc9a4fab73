using System.Security.Cryptography;
using System.Text;
using Engine;

// The server's version table is signed by the content build (RSA, PKCS #1 v1.5 over SHA-256 of its bytes);
// the public key ships in the package. Downloaded bundles carry scripts, so an unsigned table is never used.
public static class ContentSignature
{
    public const string SignatureFile = "versions.txt.sig";
    public const string PublicKeyFile = "versions.pub";

    public static bool Verify(string tableText, string signatureText, string publicKeyPem)
    {
        if (string.IsNullOrWhiteSpace(publicKeyPem))
        {
            Debug.LogError("The package carries no content public key (" + PublicKeyFile + "): updates are refused.");
            return false;
        }
        try
        {
            var signature = Convert.FromBase64String(signatureText.Trim());
            using var key = RSA.Create();
            key.ImportFromPem(publicKeyPem);
            return key.VerifyData(Encoding.UTF8.GetBytes(tableText), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptographicException)
        {
            Debug.LogError("The content signature could not be read: " + e.Message);
            return false;
        }
    }
}
