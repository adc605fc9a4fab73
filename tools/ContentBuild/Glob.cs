/*
 * Translates a pattern once into an anchored regex, then tests whole '/'-separated relative paths
 * against it, case-sensitively.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace ContentBuild;

// "*" and "?" match within one folder, "**/" any number of folders.
public sealed class Glob
{
    private readonly Regex regex;

    public Glob(string pattern)
    {
        Pattern = pattern;
        var text = new StringBuilder("^");
        for (var i = 0; i < pattern.Length; i++)
        {
            var c = pattern[i];
            if (c == '*' && i + 1 < pattern.Length && pattern[i + 1] == '*')
            {
                var slash = i + 2 < pattern.Length && pattern[i + 2] == '/';
                text.Append(slash ? "(?:.*/)?" : ".*");
                i += slash ? 2 : 1;
            }
            else if (c == '*')
                text.Append("[^/]*");
            else if (c == '?')
                text.Append("[^/]");
            else
                text.Append(Regex.Escape(c.ToString()));
        }
        regex = new Regex(text.Append('$').ToString(), RegexOptions.CultureInvariant);
    }

    public string Pattern { get; }

    public bool IsMatch(string relativePath) => regex.IsMatch(relativePath);
}
