using System.Collections;
using System.Text;
using Engine;
using Engine.UI;

namespace Planet;

// Fills a screen picture from a web address and keeps each picture as a PNG in the "ImageCache"
// folder, named by a stable hash of its address, so a later request loads the local file. The
// address is kept beside the file: a file whose address differs (two addresses with one hash) is
// not shown for the other. The pictures fetched since start are deleted when any of these goes.
[AppFramework.Lua.LuaOpen]
public class AsyncImageDownload : Behaviour
{
    public const string FolderName = "ImageCache";
    public const string AddressSuffix = ".url";

    // Names of the pictures downloaded in this process and not yet deleted, in request order.
    private static List<string>? files;

    public static IReadOnlyList<string> Downloaded => files ?? [];

    public string path => Application.persistentDataPath + "/" + FolderName + "/";

    public void SetAsyncImage(string url, Image image)
    {
        if (!enabled) return;
        Directory.CreateDirectory(path);
        var name = HashName(url);
        var file = path + name;
        if (File.Exists(file) && StoredAddress(file) == url)
        {
            StartCoroutine(LoadLocal(file, image));
            return;
        }
        (files ??= []).Add(name);
        StartCoroutine(Download(url, file, image));
    }

    public void CleanFiles()
    {
        if (files is not { Count: > 0 }) return;
        for (var i = files.Count - 1; i >= 0; i--)
        {
            var file = path + files[i];
            if (Directory.Exists(file)) continue;
            Debug.Log("delete file path " + file);
            File.Delete(file);
            File.Delete(file + AddressSuffix);
            files.RemoveAt(i);
        }
    }

    protected override void OnDestroy() => CleanFiles();

    // The decimal text of the address's hash: a file name that is the same in every run.
    public static string HashName(string url) => Hash(url).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Two interleaved 33-multiply hashes over the UTF-16 units; a unit 0 ends the text.
    public static int Hash(string text)
    {
        unchecked
        {
            int x = 5381, y = 5381;
            for (var i = 0; i < text.Length && text[i] != '\0'; i += 2)
            {
                x = (x * 33) ^ text[i];
                if (i + 1 >= text.Length || text[i + 1] == '\0') break;
                y = (y * 33) ^ text[i + 1];
            }
            return x + y * 1566083941;
        }
    }

    private static string? StoredAddress(string file)
    {
        try
        {
            return File.ReadAllText(file + AddressSuffix, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static IEnumerator Download(string url, string file, Image image)
    {
        Debug.Log("downloading new image:" + file);
        using var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        if (request.errorKind != WebRequestError.None || request.responseCode is < 200 or >= 300 || request.texture is not { } texture)
        {
            // Nothing is stored for a failed fetch or a body that is no picture; the image stays as it was.
            Debug.LogWarning($"AsyncImageDownload: {url} gave no picture (status {request.responseCode}, {request.error ?? "not a picture"}).");
            yield break;
        }
        try
        {
            WriteThroughTemp(file, texture.EncodeToPNG());
            WriteThroughTemp(file + AddressSuffix, Encoding.UTF8.GetBytes(url));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"AsyncImageDownload: the picture of {url} could not be kept: {e.Message}");
        }
        Show(texture, image);
    }

    private static IEnumerator LoadLocal(string file, Image image)
    {
        var address = "file:///" + file;
        Debug.Log("getting local image:" + address);
        using var request = WebRequest.GetTexture(address);
        yield return request.SendWebRequest();
        if (request.errorKind != WebRequestError.None || request.texture is not { } texture)
        {
            Debug.LogWarning($"AsyncImageDownload: the kept picture {file} could not be read ({request.error ?? "not a picture"}).");
            yield break;
        }
        Show(texture, image);
    }

    // A half-written file is never taken for a picture: the bytes go to a temporary file first.
    private static void WriteThroughTemp(string file, byte[] bytes)
    {
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    private static void Show(Texture2D texture, Image image)
    {
        if (image is null || !image) return;
        image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.zero);
        image.SetNativeSize();
    }
}
