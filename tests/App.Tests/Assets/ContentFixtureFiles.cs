namespace App.Tests.Assets;

// Writes the source files of a content tree.
internal sealed class ContentFixtureFiles(string content)
{
    public ContentFixtureFiles With(string relative, string text)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }
}
