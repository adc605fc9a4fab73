namespace App.Tests.Core;

// What the test commands, mediators, proxies and systems saw, in order. Those classes are made
// by the facade with their default construction, so they report here.
public static class Journal
{
    public static readonly List<string> Lines = [];

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}
