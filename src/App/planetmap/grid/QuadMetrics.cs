using Engine;

namespace PlanetMap;

// The grid's fixed sizes. The first corner comes again as the fifth, so triangle k of a cell uses
// corners k, k+1 and k+2.
public static class QuadMetrics
{
    public const float sideLength = 10f;
    public const int chunkSizeX = 5;
    public const int chunkSizeZ = 5;

    public static readonly Vector3[] corners =
    [
        new(-5f, 0f, -5f),
        new(-5f, 0f, 5f),
        new(5f, 0f, 5f),
        new(5f, 0f, -5f),
        new(-5f, 0f, -5f),
    ];
}
