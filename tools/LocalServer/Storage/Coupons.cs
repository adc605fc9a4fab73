namespace LocalServer.Storage;

// The coupons each user holds: one of each kind, with a deadline; an order of a coupon item uses it.
internal sealed class Coupons(ServerDatabase database, TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    // The kinds the app knows: 0 the channel coupon, 1 the new-consumer coupon.
    public static bool IsKnown(int couponId) => couponId is 0 or 1;

    // Gaining a kind held already answers the held coupon; its deadline does not move.
    public CouponRecord Gain(long userId, int couponId) => database.Run(c =>
    {
        c.Execute("INSERT OR IGNORE INTO coupons (user_id, coupon_id, end_time) VALUES ($user, $coupon, $end)",
            ("$user", userId), ("$coupon", couponId), ("$end", (time.GetUtcNow() + Lifetime).ToUnixTimeMilliseconds()));
        return All(c, userId).Single(x => x.CouponId == couponId);
    });

    public List<CouponRecord> All(long userId) => database.Run(c => All(c, userId));

    // The coupon the user can use now: unused and before its deadline.
    public CouponRecord? Current(long userId)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return All(userId).FirstOrDefault(x => !x.IsUsed && x.EndTime > now);
    }

    public bool CanUse(long userId, int couponId)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return All(userId).Any(x => x.CouponId == couponId && !x.IsUsed && x.EndTime > now);
    }

    private static List<CouponRecord> All(Microsoft.Data.Sqlite.SqliteConnection c, long userId) => c.Query(
        "SELECT coupon_id, end_time, is_used FROM coupons WHERE user_id = $user ORDER BY coupon_id",
        r => new CouponRecord(r.GetInt32(0), r.GetInt64(1), r.GetInt32(2) != 0), ("$user", userId));
}
