/*
 * Runs the build step a bundle names as its generator. BundleMap checks names against Names, so a
 * new step needs an entry there as well as a case in Run.
 */
using ContentBuild.Tables;

namespace ContentBuild;

// Build steps that make a bundle's assets from its folder: file name in the bundle -> bytes.
public static class Generators
{
    public const string TablesName = "tables";

    public static readonly string[] Names = [TablesName, Art.ArtGenerator.Name];

    public static IReadOnlyDictionary<string, byte[]> Run(string name, string folder, string contentRoot = "")
    {
        try
        {
            return name switch
            {
                TablesName => TableCompiler.Build(folder),
                Art.ArtGenerator.Name => Art.ArtGenerator.Run(folder, contentRoot),
                _ => throw new ContentBuildException($"Unknown generator \"{name}\"."),
            };
        }
        catch (TableBuildException e)
        {
            // Puts all the table errors into one message, one to a line.
            throw new ContentBuildException($"Tables in {folder}:\n  " + string.Join("\n  ", e.Errors));
        }
    }
}
