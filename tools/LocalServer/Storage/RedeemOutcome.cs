/*
 * Tells how RedeemCodes.Redeem ended; the refusals are listed after Redeemed.
 */
namespace LocalServer.Storage;

internal enum RedeemOutcome { Redeemed, Unknown, Used, Expired, MonthHeld }
