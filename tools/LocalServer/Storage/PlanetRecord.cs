namespace LocalServer.Storage;

// One of a user's planets: its configuration row and the planet it orbits (-1 for none).
internal sealed record PlanetRecord(long Id, int PlanetId, long ParentId);
