namespace LocalServer.Storage;

// The account's numbers: rewards, membership, the chosen sky and the share-unlock state.
internal sealed record AccountFigures(
    int Jiejing, int Shensheng, long Jinbi, int VipState, int YearSign, int UnitSign, int Grade, int BgId,
    int UnlockLevel, long LastShareDay, int ArtifactEnergy, int DaysToReceive, int DaysReceived)
{
    // The membership level as the app derives it from the same fields.
    public int MembershipLevel => VipState > 1 ? 5 : YearSign == 1 ? 4 : VipState < 1 ? 0 : UnitSign == 1 ? 1 : 2;
}
