namespace LocalServer.Platform;

// What the platform endpoints keep: the address table, the error reports, the QR sign-ins and the
// payment orders. One per server run.
public sealed class PlatformServices(TimeProvider? time = null)
{
    public AddressTable Addresses { get; } = new();
    public ErrorCollection Errors { get; } = new();
    public QrSignIns QrSignIns { get; } = new(time ?? TimeProvider.System);
    public PaymentOrders Payments { get; } = new();
}
