/*
 * Checks which addresses AddressPolicy accepts, one address a row.
 */
using GameSystems.App;

namespace App.Tests.Platform;

public class AddressPolicyTests
{
    /// <summary>
    /// The row 127.0.0.1.evil.example shows that a host which merely begins like loopback is
    /// refused. Relative, empty and null addresses give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("https://api.example/x", true)]
    [InlineData("http://127.0.0.1:5000/x", true)]
    [InlineData("http://localhost:5000/x", true)]
    [InlineData("http://[::1]:5000/x", true)]
    [InlineData("http://api.example/x", false)]
    [InlineData("http://127.0.0.1.evil.example/x", false)]
    [InlineData("ftp://api.example/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Takes_https_and_loopback_http_only(string? address, bool acceptable) =>
        Assert.Equal(acceptable, AddressPolicy.IsAcceptable(address));
}
