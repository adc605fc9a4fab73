using Engine;
using ZXing;
using ZXing.Common;

// Sharing helpers for the scripts.
[AppFramework.Lua.LuaOpen]
public static class Utils
{
    // The QR code of the text as pixels, row by row from the top; the writer grows the size when the
    // code does not fit.
    public static Color32[] EncodeQRColor(string textForEncoding, int width, int height)
    {
        var writer = new BarcodeWriterPixelData
        {
            Format = BarcodeFormat.QR_CODE,
            Options = new EncodingOptions { Width = width, Height = height },
        };
        var image = writer.Write(textForEncoding);
        var pixels = new Color32[image.Width * image.Height];
        // The writer gives blue, green, red, alpha per pixel.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(image.Pixels[i * 4 + 2], image.Pixels[i * 4 + 1], image.Pixels[i * 4], image.Pixels[i * 4 + 3]);
        return pixels;
    }
}
