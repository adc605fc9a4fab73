namespace LocalServer.Storage;

// A good on a planet's map: its anchor cell, rotation in degrees, scale x 1000, footprint edge and
// the crystals paid for it.
internal sealed record PlacedGood(long Id, long PlanetId, int GoodId, int X, int Z, int Rotation, int Scale, int Footprint, int Paid, bool Removed);
