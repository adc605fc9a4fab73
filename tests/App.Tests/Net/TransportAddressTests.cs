/*
 * Posts to addresses the transport refuses and checks, with no waiting or stepping in between,
 * that the transfer already holds a connection error, the refusal text and no body.
 */
namespace App.Tests.Net;

public class TransportAddressTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/quelvaneApp")]
    [InlineData("ftp://127.0.0.1/quelvaneApp")]
    [InlineData("http://192.0.2.1/quelvaneApp")]
    public void An_unusable_server_address_fails_at_once_instead_of_hanging(string url)
    {
        using var transfer = new WebRequestTransport(5).Post(url, [1, 2, 3]);

        Assert.Equal(TransferOutcome.ConnectionError, transfer.Outcome);
        Assert.Contains("Refused server address", transfer.Error);
        Assert.Null(transfer.Body);
    }
}
