/*
 * Gives the lowercase hex MD5 used for bundle and table digests.
 */
using System.Security.Cryptography;

namespace ContentBuild;

public static class Hashes
{
    public static string Md5Hex(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
