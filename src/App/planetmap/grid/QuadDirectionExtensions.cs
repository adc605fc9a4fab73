/*
 * Finds the slot pointing back, for two-way neighbour links: SE (3) gives NW (7), W (6) gives E
 * (2).
 */
namespace PlanetMap;

public static class QuadDirectionExtensions
{
    public static QuadDirection Opposite(this QuadDirection direction) =>
        (int)direction > 3 ? direction - 4 : direction + 4;
}
