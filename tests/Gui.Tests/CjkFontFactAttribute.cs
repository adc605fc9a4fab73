namespace Gui.Tests;

/// <summary>A test that needs the CJK font of the machine; skipped with that reason when it is missing.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public const string FontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    public CjkFontFactAttribute()
    {
        if (!File.Exists(FontPath)) Skip = "No CJK font at " + FontPath;
    }
}
