/*
 * Carries one orders row; the nullable ids mirror NULL columns.
 */
namespace LocalServer.Storage;

internal sealed record OrderRecord(
    string Id, long UserId, int StoreId, string Kind, string? PrepayId, string? TransactionId, int PriceFen, OrderState State, long CreatedAt);
