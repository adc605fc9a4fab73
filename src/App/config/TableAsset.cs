namespace Config;

// One text asset of the configuration bundle: its name and its bytes.
public readonly record struct TableAsset(string Name, byte[] Bytes);
