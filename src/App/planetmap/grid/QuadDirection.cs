/*
 * Numbers a cell's eight neighbour slots clockwise from north, so opposite directions lie 4 apart.
 */
namespace PlanetMap;

public enum QuadDirection
{
    N = 0,
    NE = 1,
    E = 2,
    SE = 3,
    S = 4,
    SW = 5,
    W = 6,
    NW = 7,
}
