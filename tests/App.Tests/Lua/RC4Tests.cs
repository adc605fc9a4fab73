/*
 * Checks RC4 against known key, plaintext and ciphertext triples, then its handling of empty input
 * and of the caller's arrays. The methods are static and need no Lua VM, so the class stays
 * outside the Lua collection.
 */
using System.Text;

namespace App.Tests.Lua;

public class RC4Tests
{
    [Theory]
    // RFC 6229: the keystream (zero plaintext) at offsets 0 and 16.
    [InlineData("0102030405", "0000000000000000000000000000000000000000000000000000000000000000",
        "b2396305f03dc027ccc3524a0a1118a86982944f18fc82d589c403a47a0d0919")]
    [InlineData("0102030405060708090a0b0c0d0e0f10", "00000000000000000000000000000000",
        "9ac7cc9a609d1ef7b2932899cde41b97")]
    // The classic text vectors.
    [InlineData("4b6579", "506c61696e74657874", "bbf316e8d940af0ad3")]
    [InlineData("57696b69", "7065646961", "1021bf0420")]
    [InlineData("536563726574", "41747461636b206174206461776e", "45a01f645fc35b383552544b9bf5")]
    public void Matches_published_vectors(string key, string plain, string cipher)
    {
        // With zero plaintext the XOR leaves the bare keystream, so those rows test the key
        // schedule and generator alone.
        var result = RC4.Encrypt(Convert.FromHexString(key), Convert.FromHexString(plain));

        // The expected text is lower-case hex and the comparison is case-sensitive, so the
        // lower-case conversion matters.
        Assert.Equal(cipher, Convert.ToHexStringLower(result));
        Assert.Equal(plain, Convert.ToHexStringLower(RC4.Decrypt(Convert.FromHexString(key), result)));
    }

    [Fact]
    public void Empty_data_gives_an_empty_array_and_inputs_stay_unchanged()
    {
        var key = Encoding.UTF8.GetBytes("assets/luascripts/hotfix.lua.txt");
        var data = Encoding.UTF8.GetBytes("print('hi')");
        var copy = data.ToArray();

        Assert.Empty(RC4.Encrypt(key, []));
        var once = RC4.Encrypt(key, data);
        // The result must be a new array; working in place would also spoil data, which the copy
        // taken beforehand reveals.
        Assert.NotSame(data, once);
        Assert.Equal(copy, data);
        Assert.Equal(data, RC4.Decrypt(key, once));
    }

    /// <summary>
    /// Throws wants exactly ArgumentException, so a derived type such as ArgumentNullException
    /// would fail here.
    /// </summary>
    [Fact]
    public void An_empty_key_is_an_error() =>
        Assert.Throws<ArgumentException>(() => RC4.Encrypt([], [1, 2, 3]));
}
