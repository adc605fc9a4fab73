namespace Gui.Format;

/// <summary>A package that passed every check, with the files (relative to its folder) a build must pack.</summary>
public sealed record ValidatedPackage(string Name, string Id, IReadOnlyList<string> Files);
