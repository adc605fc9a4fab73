namespace LocalServer.Storage;

// The crystal exchange: each user the account invited earns crystals once, when the account reads
// its new invitations; reading twice credits once. The crystals go to the account's one balance.
internal sealed class Crystals(ServerDatabase database, Accounts accounts)
{
    public const int PerInvitation = 100;

    public bool Invite(long inviterId, long inviteeId) => inviterId != inviteeId && database.Run(c => c.Execute(
        "INSERT OR IGNORE INTO invitations (inviter_id, invitee_id) VALUES ($inviter, $invitee)", ("$inviter", inviterId), ("$invitee", inviteeId)) > 0);

    public int Balance(long userId) => accounts.Get(userId).Jiejing;

    // Nicknames of invited users, all or only those not credited yet, in the order they joined.
    public List<string> Invited(long userId, bool newOnly) => database.Run(c => c.Query(
        "SELECT u.nickname FROM invitations i JOIN users u ON u.id = i.invitee_id WHERE i.inviter_id = $user AND ($all OR i.credited = 0) ORDER BY i.rowid",
        r => r.GetString(0), ("$user", userId), ("$all", newOnly ? 0 : 1)));

    public bool WasInvited(long userId) => database.Run(c =>
        c.Scalar<long>("SELECT COUNT(*) FROM invitations WHERE invitee_id = $user", ("$user", userId)) > 0);

    public int Credit(long userId) => database.Transaction(() =>
    {
        var fresh = database.Run(c => c.Execute("UPDATE invitations SET credited = 1 WHERE inviter_id = $user AND credited = 0", ("$user", userId)));
        if (fresh > 0) accounts.Add(userId, jiejing: fresh * PerInvitation);
        return fresh * PerInvitation;
    });
}
