namespace LocalServer.Platform;

public enum SettleOutcome
{
    Paid,
    AlreadyPaid,
    // No such order, or another user's: the two read alike, so that ids cannot be probed.
    Unknown,
    // No token, or one the game server does not take.
    Refused,
    // The game server would not take the payment (the order failed or expired).
    Declined,
}
