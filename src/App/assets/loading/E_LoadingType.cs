/*
 * Numbers the overlay looks; LoadingMediator uses these values as controller page indexes.
 */
namespace Loading;

public enum E_LoadingType
{
    E_NONE = -1,
    E_Book = 0,
    E_Planet = 1,
    E_Cloud = 2,
    E_RotatingCycle = 3,
}
