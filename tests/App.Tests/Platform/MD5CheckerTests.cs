/*
 * Checks MD5Checker on text, byte arrays and streams against known digests. All forms must agree
 * on the same bytes and give 32 lowercase hex digits, because Check compares the digest with the
 * expected text exactly.
 */
using System.Text;

namespace App.Tests.Platform;

public class MD5CheckerTests
{
    /// <summary>
    /// A null digest means the text is compared with the digest of its UTF-8 bytes; a byte order
    /// mark would add bytes and change the result.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("岚舟", null)]
    public void Text_is_digested_as_UTF8_without_a_byte_order_mark(string text, string? expected)
    {
        var digest = MD5Checker.CalcMD5(text);

        Assert.Equal(expected ?? MD5Checker.CalcMD5(Encoding.UTF8.GetBytes(text)), digest);
        Assert.Matches("^[0-9a-f]{32}$", digest);
    }

    [Fact]
    public void A_stream_positioned_at_its_end_is_still_digested_whole()
    {
        using var stream = new MemoryStream(Encoding.ASCII.GetBytes("abc"));
        // Reading on from here would digest no bytes at all, so the checker has to go back to the
        // start itself.
        stream.Seek(0, SeekOrigin.End);

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Checker.CalcMD5(stream));
        Assert.True(MD5Checker.Check(stream, "900150983cd24fb0d6963f7d28e17f72"));
    }

    [Fact]
    public void Check_is_case_sensitive()
    {
        var bytes = Encoding.ASCII.GetBytes("abc");

        Assert.True(MD5Checker.Check(bytes, "900150983cd24fb0d6963f7d28e17f72"));
        Assert.False(MD5Checker.Check(bytes, "900150983CD24FB0D6963F7D28E17F72"));
    }

    /// <summary>
    /// The byte 0x0a must give "0a" and not "a", or the digits of different arrays could no longer
    /// be told apart.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], false, "")]
    [InlineData(new byte[] { 0x0a, 0xff }, false, "0aff")]
    [InlineData(new byte[] { 0x0a, 0xff }, true, "0AFF")]
    public void ToHex_gives_two_digits_per_byte(byte[] bytes, bool upper, string expected) =>
        Assert.Equal(expected, MD5Checker.ToHex(bytes, upper));
}
