using System.Globalization;

// One line of a version table: "name:md5:length", then ":inpkg" and, after it, "!" for the restart mark.
public class AssetVersionInfo
{
    public string Name = "";
    public string Md5 = "";
    public long Length;
    public bool InPkg;
    public bool Restart;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", Name, Md5, Length) + (InPkg ? ":inpkg" + (Restart ? "!" : "") : "");

    public void ParseString(string str)
    {
        var fields = str.Split(':');
        if (fields.Length < 2)
            return;
        Name = fields[0];
        Md5 = fields[1];
        if (fields.Length >= 3)
        {
            // A length that is no number leaves the line without a name: it names no record.
            if (!long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out Length))
            {
                Name = "";
                Length = 0;
                return;
            }
        }
        if (fields.Length >= 4)
        {
            InPkg = fields[3].StartsWith("inpkg", StringComparison.Ordinal);
            Restart = fields[3].Length == 6 && fields[3][5] == '!';
        }
    }

    public AssetVersionInfo Clone() => (AssetVersionInfo)MemberwiseClone();
}
