namespace Fuzz.Tests;

// A data asset's record, found by its full type name when the bundle is read.
public sealed class FuzzRecord
{
    public int id;
    public string name = "";
    public float[] sizes = [];
}
