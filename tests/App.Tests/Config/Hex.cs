/*
 * Turns spaced or unspaced hex text into bytes and bytes into upper-case, space-separated hex, so
 * 0A and FF give "0A FF".
 */
namespace App.Tests.Configuration;

internal static class Hex
{
    public static byte[] Bytes(string hex) => hex.Length == 0 ? [] : Convert.FromHexString(hex.Replace(" ", ""));

    public static string Of(byte[] bytes) => Convert.ToHexString(bytes).Chunk(2).Aggregate("", (text, pair) => text.Length == 0 ? new string(pair) : text + " " + new string(pair));
}
