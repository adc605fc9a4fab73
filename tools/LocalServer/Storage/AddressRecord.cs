/*
 * Carries one postal address, which Addresses stores by user and kind.
 */
namespace LocalServer.Storage;

internal sealed record AddressRecord(string Name, string Phone, string Address, string Nickname);
