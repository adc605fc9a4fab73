using System.Collections;
using Engine;
using Gui;

// A UI component's picture as base64 PNG, for sharing.
public static class ImageShareTools
{
    public static string base64_texture2d = "";

    // Paints the component off-screen for one frame and keeps its picture.
    public static IEnumerator Snipping(GComponent? component)
    {
        if (component == null) yield break;
        component.EnterPaintingMode();
        yield return null;
        var painted = component.PaintedTexture;
        component.LeavePaintingMode();
        base64_texture2d = painted switch
        {
            { Native: RenderTexture rt } => TextureToBase64(rt),
            { Png: { } png } => Convert.ToBase64String(png),
            _ => "",
        };
        Debug.Log("要分享的图片编码:" + base64_texture2d);
    }

    // The render texture's pixels as a PNG file in standard base64; empty when they cannot be read.
    public static string TextureToBase64(RenderTexture rt)
    {
        var texture = rt.ReadPixels();
        return texture == null ? "" : Convert.ToBase64String(texture.EncodeToPNG());
    }
}
