using System.Globalization;
using LocalServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace LocalServer.Commerce;

// The store page the app's web view shows, as a page model: the items with their pictures and
// prices and what the user holds, and the page's actions (buy, restore, redeem, back, ready) as the
// messages the page posts. The address carries the user id and token; a page for a token the server
// does not take is refused. The query (token included) is never logged.
internal sealed class StorePage(StoreCatalog catalog, Orders orders, Entitlements entitlements, Sessions sessions)
{
    public const string Route = "/appSell/";
    public const string PictureRoute = "/appSell/pictures/";
    public const int MaxNotice = 500;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(Route, (HttpRequest request) => Page(request));
        routes.MapGet(PictureRoute + "{name}", (string name) =>
            name.EndsWith(".png", StringComparison.Ordinal) && int.TryParse(name[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && catalog.Find(id) is not null
                ? Results.Bytes(ItemPicture.Png(id), "image/png")
                : Results.NotFound());
    }

    private IResult Page(HttpRequest request)
    {
        var q = request.Query;
        if (sessions.Authenticate(q["uid"].ToString(), q["token"].ToString()) is not { } userId)
            return Results.Json(new { status = "refused" }, statusCode: StatusCodes.Status403Forbidden);
        var notice = q["notice"].ToString();
        if (notice.Length > MaxNotice) notice = notice[..MaxNotice];
        var held = entitlements.Of(userId);
        var (vipState, yearSign, unitSign) = held.Wire;
        var origin = $"{request.Scheme}://{request.Host}";
        return Results.Json(new Dictionary<string, object?>
        {
            ["title"] = "会员商店",
            ["system"] = q["system"].ToString(),
            ["notice"] = notice,
            ["membership"] = new { vipState, yearSign, unitSign, endTime = held.EndTime },
            ["items"] = catalog.All.Select(item => new
            {
                id = item.Id,
                name = item.Name,
                description = item.Description,
                price = item.PriceString,
                picture = $"{origin}{PictureRoute}{item.Id.ToString(CultureInfo.InvariantCulture)}.png",
                owned = orders.HasPaid(userId, item.Id),
                buy = Action(2, ("itemid", item.Id.ToString(CultureInfo.InvariantCulture))),
            }).ToArray(),
            ["restore"] = Action(1),
            // Only when the app offers the redeem-code entry; the typed code goes in the "code" argument.
            ["redeem"] = q["ifConvertibility"] == "1" ? Action(5, ("code", "")) : null,
            ["back"] = Action(0),
            ["ready"] = Action(99),
        });
    }

    private static object Action(int value, params (string Name, string Value)[] args)
    {
        var all = new Dictionary<string, string> { ["value"] = value.ToString(CultureInfo.InvariantCulture) };
        foreach (var (name, text) in args) all[name] = text;
        return new { path = "action", args = all };
    }
}
