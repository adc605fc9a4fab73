namespace ContentBuild.Tables;

// The map keeps one list of read new-item marks for goods, skies and terrain types, and the server
// one kind for them: a good's id, a sky's id and a terrain type must never be the same number, or
// looking at one would clear the mark of another.
public static class ReadMarkIdCheck
{
    public static readonly string[] Tables = ["PlanetObject", "Sky", "Terrain"];

    public static IEnumerable<string> Check(IReadOnlyDictionary<string, (string File, IReadOnlyList<int> Keys)> keysByTable)
    {
        var owner = new Dictionary<int, string>();
        foreach (var table in Tables)
        {
            if (!keysByTable.TryGetValue(table, out var source)) continue;
            foreach (var key in source.Keys)
            {
                if (owner.TryGetValue(key, out var first) && first != source.File)
                    yield return $"{source.File}: id {key} is also an id of {first}; goods, skies and terrain types share one list of read marks";
                else
                    owner.TryAdd(key, source.File);
            }
        }
    }
}
