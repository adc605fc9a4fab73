/*
 * Serves the given assets from memory as a bundle, counts its releases and can fail partway
 * through the listing.
 */
using global::Config;

namespace App.Tests.Configuration;

internal sealed class FakeBundle(params TableAsset[] assets) : ITableBundle
{
    public int Releases { get; private set; }

    public Exception? FailAfterFirst { get; init; }

    public IEnumerable<TableAsset> TextAssets()
    {
        for (var i = 0; i < assets.Length; i++)
        {
            // With fewer than two assets this is not reached.
            if (i == 1 && FailAfterFirst != null)
                throw FailAfterFirst;
            yield return assets[i];
        }
    }

    public void Release() => Releases++;
}
