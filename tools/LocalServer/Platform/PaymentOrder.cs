/*
 * Holds an order whose Paid flag PaymentOrders.Settle flips under the order's lock.
 */
namespace LocalServer.Platform;

public sealed record PaymentOrder(string PrepayId, long UserId, int ItemId, int PriceFen)
{
    public bool Paid { get; set; }
}
