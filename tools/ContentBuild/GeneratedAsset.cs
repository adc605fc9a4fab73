namespace ContentBuild;

// An asset made by the build itself (tables, pictures, sounds) rather than read from content/.
public sealed record GeneratedAsset(string Bundle, string AssetPath, byte[] Data);
