namespace LocalServer.Storage;

// Short id lists kept in one text column ("1,2,3").
internal static class IdList
{
    public static string Write(IEnumerable<int> ids) => string.Join(',', ids);

    public static List<int> Read(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();
}
