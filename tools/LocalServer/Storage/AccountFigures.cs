namespace LocalServer.Storage;

// The account's numbers: crystals (the one balance, the exchange's too), rewards, the chosen sky and
// the share-unlock state. The membership is the entitlements' (Membership).
internal sealed record AccountFigures(
    int Jiejing, int Shensheng, long Jinbi, int Grade, int BgId,
    int UnlockLevel, long LastShareDay, int ArtifactEnergy, int DaysToReceive, int DaysReceived);
