using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalServer.Platform;

// Orders waiting for the simulated phone payment. The store's order request creates one and hands
// its prepay id to the app; the payment sheet settles it with the signed-in user's token; the store
// confirms a purchase only once paid. Only the user an order was made for can pay it.
public sealed class PaymentOrders
{
    private readonly ConcurrentDictionary<string, PaymentOrder> orders = new(StringComparer.Ordinal);

    // The user id behind a user id and token pair, or null; the game server plugs in its sessions.
    // Without it no order can be settled.
    public Func<string, string, long?>? Authenticate { get; set; }

    // Asked before an order counts as paid (the game server marks its order paid and grants the
    // item); false declines the payment.
    public Func<PaymentOrder, bool>? Confirm { get; set; }

    public PaymentOrder Create(long userId, int itemId, int priceFen) =>
        Add(new PaymentOrder(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), userId, itemId, priceFen));

    // An order known from before a restart.
    public PaymentOrder Add(PaymentOrder order) => orders.GetOrAdd(order.PrepayId, order);

    public PaymentOrder? Find(string prepayId) => orders.GetValueOrDefault(prepayId);

    public SettleOutcome Settle(string prepayId, string userId, string token)
    {
        if (token.Length == 0 || Authenticate?.Invoke(userId, token) is not { } payer) return SettleOutcome.Refused;
        if (!orders.TryGetValue(prepayId, out var order) || order.UserId != payer) return SettleOutcome.Unknown;
        lock (order)
        {
            if (order.Paid) return SettleOutcome.AlreadyPaid;
            if (Confirm is { } confirm && !confirm(order)) return SettleOutcome.Declined;
            order.Paid = true;
            return SettleOutcome.Paid;
        }
    }

    public bool IsPaid(string prepayId) => Find(prepayId)?.Paid ?? false;
}
