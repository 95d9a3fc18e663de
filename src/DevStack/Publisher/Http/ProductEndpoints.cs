/*
 * Answers the product query by passing the requested ids and locale, zh-CN by default, to the
 * product store and turning its listings into response data.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace DevStack.Publisher.Http;

/// <summary>The localised product query.</summary>
internal static class ProductEndpoints
{
    public static void Map(IEndpointRouteBuilder app, PublisherStores stores) =>
        app.MapGet("/products", (string? ids, string? locale) =>
        {
            // Blank entries are dropped and the rest trimmed: "a, ,b" gives "a" and "b". Missing
            // ids give an empty array, which Query still receives.
            var wanted = (ids ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var listings = stores.Products.Query(wanted, string.IsNullOrWhiteSpace(locale) ? "zh-CN" : locale);
            // The price goes out twice: as a plain two-decimal number in invariant format and as
            // text formatted with its currency.
            return Answers.Ok(new ProductsData([.. listings.Select(p => new ProductData(
                p.Id,
                p.Title,
                p.Description,
                Money.FromCents(p.PriceCents).ToString("0.00", CultureInfo.InvariantCulture),
                Money.Format(p.PriceCents, p.Currency),
                p.Currency))]));
        });
}
