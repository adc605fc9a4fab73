namespace ContentBuild.Tables;

// Rows the app looks up by fixed key and cannot do without; a table source missing one does not build.
internal sealed record RequiredRows(int[] Keys, int MinRows = 0, bool KeysInOrder = false)
{
    public static IReadOnlyDictionary<string, RequiredRows> ByTable { get; } = new Dictionary<string, RequiredRows>(StringComparer.Ordinal)
    {
        // Galaxy time scale and start date, store redeem switch, coupon switch.
        ["Constant"] = new([1005, 1007, 1011, 1014]),
        // The star, the planet whose map the child edits, the satellite.
        ["planet"] = new([111101, 111203, 111301]),
        // The one-year item without coupon and the items of the two coupons.
        ["store"] = new([104, 106, 107, 108, 109]),
        // The channel coupon and the new-consumer coupon.
        ["Coupon"] = new([0, 1]),
        // One brush per terrain type, in type order: painted cells store slice numbers counted along it.
        ["Terrain"] = new([0, 1, 2, 3], KeysInOrder: true),
        // The default newest course and the two courses the galaxy reads.
        ["Course"] = new([10101, 10102, 10104]),
        // The store page's notice texts, notice codes 1 to 12.
        ["reminder"] = new([.. Enumerable.Range(101, 12)]),
        // The first sky is the default sky.
        ["Sky"] = new([], MinRows: 1),
        // The loading panel picks one of these.
        ["LoadingProperty"] = new([], MinRows: 1),
    };
}
