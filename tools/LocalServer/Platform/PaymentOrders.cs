using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace LocalServer.Platform;

// Orders waiting for the simulated phone payment. The store's order request creates one and hands
// its prepay id to the app; the payment sheet settles it; the store confirms a purchase only once paid.
public sealed class PaymentOrders
{
    private readonly ConcurrentDictionary<string, PaymentOrder> orders = new(StringComparer.Ordinal);

    public PaymentOrder Create(long userId, int itemId, int priceFen)
    {
        var order = new PaymentOrder(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), userId, itemId, priceFen);
        orders[order.PrepayId] = order;
        return order;
    }

    public PaymentOrder? Find(string prepayId) => orders.GetValueOrDefault(prepayId);

    // False for an unknown order or one paid already.
    public bool Settle(string prepayId)
    {
        if (!orders.TryGetValue(prepayId, out var order)) return false;
        lock (order)
        {
            if (order.Paid) return false;
            order.Paid = true;
            return true;
        }
    }

    public bool IsPaid(string prepayId) => Find(prepayId)?.Paid ?? false;
}
