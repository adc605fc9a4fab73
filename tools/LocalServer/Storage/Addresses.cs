namespace LocalServer.Storage;

// Postal addresses the user gave for a campaign's prize, one per kind; saving again replaces it.
// They are kept for sending the prize and never logged.
internal sealed class Addresses(ServerDatabase database, TimeProvider time)
{
    public void Save(long userId, string kind, AddressRecord address) => database.Run(c => c.Execute("""
        INSERT INTO addresses (user_id, kind, name, phone, address, nickname, saved_at) VALUES ($user, $kind, $name, $phone, $address, $nickname, $now)
        ON CONFLICT (user_id, kind) DO UPDATE SET name = excluded.name, phone = excluded.phone, address = excluded.address,
            nickname = excluded.nickname, saved_at = excluded.saved_at
        """, ("$user", userId), ("$kind", kind), ("$name", address.Name), ("$phone", address.Phone), ("$address", address.Address),
        ("$nickname", address.Nickname), ("$now", time.GetUtcNow().ToUnixTimeMilliseconds())));

    public AddressRecord? Find(long userId, string kind) => database.Run(c => c.Query(
        "SELECT name, phone, address, nickname FROM addresses WHERE user_id = $user AND kind = $kind",
        r => new AddressRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)), ("$user", userId), ("$kind", kind)).SingleOrDefault());
}
