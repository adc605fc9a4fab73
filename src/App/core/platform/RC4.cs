// The stream cipher that keeps the script sources unreadable in memory.
[AppFramework.Lua.LuaOpen]
public static class RC4
{
    /// <summary>
    /// Both directions use this: the XOR undoes itself under the same key. The inputs stay
    /// unchanged, and the permutation is rebuilt per call, so each call starts the keystream
    /// afresh.
    /// </summary>
    public static byte[] Encrypt(byte[] pwd, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(pwd);
        ArgumentNullException.ThrowIfNull(data);
        if (pwd.Length == 0)
            throw new ArgumentException("The RC4 key must not be empty.", nameof(pwd));

        var box = new byte[256];
        for (var i = 0; i < 256; i++)
            box[i] = (byte)i;
        // The key repeats to cover all 256 steps: with a 3-byte key, step 4 uses pwd[1].
        for (int i = 0, j = 0; i < 256; i++)
        {
            j = (j + box[i] + pwd[i % pwd.Length]) & 0xFF;
            (box[i], box[j]) = (box[j], box[i]);
        }

        var output = new byte[data.Length];
        for (int n = 0, i = 0, j = 0; n < data.Length; n++)
        {
            i = (i + 1) & 0xFF;
            j = (j + box[i]) & 0xFF;
            (box[i], box[j]) = (box[j], box[i]);
            // The index needs the values after the swap.
            output[n] = (byte)(data[n] ^ box[(box[i] + box[j]) & 0xFF]);
        }
        return output;
    }

    public static byte[] Decrypt(byte[] pwd, byte[] data) => Encrypt(pwd, data);
}
