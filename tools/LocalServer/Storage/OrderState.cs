namespace LocalServer.Storage;

// Stored as these numbers; the native order state exchange answers them as they are.
internal enum OrderState
{
    Created = 0,
    Paid = 1,
    Failed = 2,
}
