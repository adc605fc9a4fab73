/*
 * Carries one held coupon; EndTime is its deadline in Unix milliseconds.
 */
namespace LocalServer.Storage;

internal sealed record CouponRecord(int CouponId, long EndTime, bool IsUsed);
