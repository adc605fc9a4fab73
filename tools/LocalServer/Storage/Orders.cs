using System.Security.Cryptography;
using Config;
using Microsoft.Data.Sqlite;

namespace LocalServer.Storage;

// The store's orders. An order is made for one user and one item, is paid at most once, and its
// item is granted in the same transaction that marks it paid; an order left unpaid too long fails.
internal sealed class Orders(ServerDatabase database, TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(2);

    private const string Columns = "id, user_id, store_id, kind, prepay_id, transaction_id, price_fen, state, created_at";

    public OrderRecord Create(long userId, store item, string kind, string? prepayId, int priceFen)
    {
        var order = new OrderRecord(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), userId, item.Id, kind, prepayId, null,
            priceFen, OrderState.Created, Now);
        database.Run(c => c.Execute("""
            INSERT INTO orders (id, user_id, store_id, kind, prepay_id, price_fen, state, created_at)
            VALUES ($id, $user, $store, $kind, $prepay, $price, 0, $now)
            """, ("$id", order.Id), ("$user", userId), ("$store", item.Id), ("$kind", kind), ("$prepay", prepayId), ("$price", priceFen),
            ("$now", order.CreatedAt)));
        return order;
    }

    // The user's own order; another user's order reads as none.
    public OrderRecord? Find(long userId, string id) => database.Run(c =>
    {
        ExpireStale(c);
        return c.Query($"SELECT {Columns} FROM orders WHERE id = $id AND user_id = $user", Read, ("$id", id), ("$user", userId)).SingleOrDefault();
    });

    public OrderRecord? FindByPrepay(string prepayId) => database.Run(c =>
    {
        ExpireStale(c);
        return c.Query($"SELECT {Columns} FROM orders WHERE prepay_id = $prepay", Read, ("$prepay", prepayId)).SingleOrDefault();
    });

    public OrderRecord? FindByTransaction(long userId, string transactionId) => database.Run(c => c.Query(
        $"SELECT {Columns} FROM orders WHERE transaction_id = $tx AND user_id = $user", Read, ("$tx", transactionId), ("$user", userId)).SingleOrDefault());

    // Orders paid through the payment stand-in, in every state.
    public List<OrderRecord> WithPrepayId() => database.Run(c =>
    {
        ExpireStale(c);
        return c.Query($"SELECT {Columns} FROM orders WHERE prepay_id IS NOT NULL", Read);
    });

    public bool HasPaid(long userId, int storeId) => database.Run(c => c.Scalar<long>(
        "SELECT COUNT(*) FROM orders WHERE user_id = $user AND store_id = $store AND state = 1", ("$user", userId), ("$store", storeId)) > 0);

    // Marks a created order paid and grants its item, once: false when it was not waiting for payment.
    public bool Pay(string orderId, store item, string? transactionId = null) => database.Run(c =>
    {
        using var transaction = c.BeginTransaction();
        ExpireStale(c);
        var changed = c.Execute("UPDATE orders SET state = 1, paid_at = $now, transaction_id = COALESCE($tx, transaction_id) WHERE id = $id AND state = 0",
            ("$now", Now), ("$tx", transactionId), ("$id", orderId));
        if (changed == 0) return false;
        var userId = c.Scalar<long>("SELECT user_id FROM orders WHERE id = $id", ("$id", orderId));
        Entitlements.Grant(c, userId, item, Now);
        if (item.CouponId > 0)
            c.Execute("UPDATE coupons SET is_used = 1 WHERE user_id = $user AND coupon_id = $coupon", ("$user", userId), ("$coupon", item.CouponId));
        transaction.Commit();
        return true;
    });

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private void ExpireStale(SqliteConnection c) => c.Execute("UPDATE orders SET state = 2 WHERE state = 0 AND created_at <= $limit",
        ("$limit", Now - (long)Lifetime.TotalMilliseconds));

    private static OrderRecord Read(SqliteDataReader r) => new(r.GetString(0), r.GetInt64(1), r.GetInt32(2), r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5), r.GetInt32(6), (OrderState)r.GetInt32(7), r.GetInt64(8));
}
