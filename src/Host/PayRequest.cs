namespace Host;

// The seven payment parameters, in the order the app passes them to "gamePay".
public sealed record PayRequest(string AppId, string PartnerId, string PrepayId, string Package, string NonceStr, string Timestamp, string Sign);
