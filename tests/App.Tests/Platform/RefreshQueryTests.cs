/*
 * Checks how RefreshQuery.Build adds platform, version and intVersion to an address that may
 * already have a query or a fragment.
 */
using GameSystems.App;

namespace App.Tests.Platform;

public class RefreshQueryTests
{
    /// <summary>
    /// The separator is ? without a query, &amp; after one, and nothing when the address already
    /// ends in either. A fragment stays last, so #top ends up behind the new fields. Escaping turns
    /// &amp;x=y into %26x%3Dy, which keeps it part of the version.
    /// </summary>
    [Theory]
    [InlineData("https://h.example/appApi/urls", "1.2.0", 7, "https://h.example/appApi/urls?platform=android&version=1.2.0&intVersion=7")]
    [InlineData("https://h.example/appApi/urls?channel=a", "1.2.0", 7, "https://h.example/appApi/urls?channel=a&platform=android&version=1.2.0&intVersion=7")]
    [InlineData("https://h.example/appApi/urls?", "1.2.0", 7, "https://h.example/appApi/urls?platform=android&version=1.2.0&intVersion=7")]
    [InlineData("https://h.example/appApi/urls?a=1&", "1.2.0", 7, "https://h.example/appApi/urls?a=1&platform=android&version=1.2.0&intVersion=7")]
    [InlineData("https://h.example/u#top", "1.0", 1, "https://h.example/u?platform=android&version=1.0&intVersion=1#top")]
    [InlineData("https://h.example/u", "1.0 beta&x=y", -3, "https://h.example/u?platform=android&version=1.0%20beta%26x%3Dy&intVersion=-3")]
    public void Appends_the_three_fields_with_the_right_separator_and_encoded_values(string start, string version, int serverVersion, string expected) =>
        Assert.Equal(expected, RefreshQuery.Build(start, version, serverVersion));
}
