/*
 * Hashes through the byte and stream overloads of CalcMD5, which share ToHex, and checks a digest
 * by recomputing it and comparing the texts.
 */
using System.Security.Cryptography;
using System.Text;

// Lower-case hex MD5 digests of texts, bytes and streams.
public static class MD5Checker
{
    public static string ToHex(byte[] bytes, bool upperCase) =>
        upperCase ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes);

    public static string CalcMD5(byte[] input) => ToHex(MD5.HashData(input), false);

    // Digests the whole stream, wherever it was positioned.
    public static string CalcMD5(Stream inputStream)
    {
        // The stream must be seekable, and hashing leaves it at its end.
        inputStream.Seek(0, SeekOrigin.Begin);
        return ToHex(MD5.HashData(inputStream), false);
    }

    public static string CalcMD5(string input) => CalcMD5(Encoding.UTF8.GetBytes(input));

    /// <summary>
    /// The comparison is case-sensitive, so a digest with upper-case letters does not match.
    /// </summary>
    public static bool Check(byte[] input, string md5) => string.Equals(md5, CalcMD5(input), StringComparison.Ordinal);

    public static bool Check(Stream inputStream, string md5) => string.Equals(md5, CalcMD5(inputStream), StringComparison.Ordinal);
}
