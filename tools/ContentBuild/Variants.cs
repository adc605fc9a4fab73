namespace ContentBuild;

// "pics.hd" is the variant "hd" of the bundle "pics".
public static class Variants
{
    public static string BaseName(string bundleName) => bundleName.Split('.')[0];

    public static bool HasVariant(string bundleName) => bundleName.Contains('.');
}
