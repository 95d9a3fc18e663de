/*
 * Queries the fixture's two products through the typed client and checks the choice of title, the
 * order of results and the price formats.
 */
using Platform.Desktop.Publisher;

namespace DevStack.Tests.Publisher;

public sealed class ProductTests : PublisherFixture
{
    [Theory]
    [InlineData("zh-CN", "60钻石")]
    [InlineData("en-GB", "60 gems (UK)")]
    [InlineData("en-US", "60 gems")]
    [InlineData("fr", "60 gems")]
    public async Task ProductsAreNamedInTheLocaleOrItsLanguage(string locale, string title)
    {
        // "zh-CN" falls back to the "zh" name and "en-GB" matches exactly. "en-US" and "fr" match
        // no entry, so they get the default name and an empty description.
        var answer = await Client.QueryProductsAsync(["gems_60"], locale);

        var product = Assert.Single(answer.Data!.LocalProductInfos);
        Assert.Equal(new ProductInfo("gems_60", title, title == "60 gems" ? "" : "a handful", "6.00", "¥6.00", "CNY"), product);
    }

    [Fact]
    public async Task QueryKeepsTheAskedOrderAndSkipsUnknownIds()
    {
        var some = await Client.QueryProductsAsync(["pass", "nothing", "gems_60", "pass"], "en");
        // The repeated "pass" comes back once, at its first position.
        Assert.Equal(["pass", "gems_60"], some.Data!.LocalProductInfos.Select(p => p.ProductId));
        Assert.Equal(("12.50", "$12.50", "Season pass"), (some.Data.LocalProductInfos[0].Price, some.Data.LocalProductInfos[0].FormatPrice, some.Data.LocalProductInfos[0].Title));

        // Null ids ask for the whole catalogue.
        var all = await Client.QueryProductsAsync(null, "en");
        Assert.Equal(["gems_60", "pass"], all.Data!.LocalProductInfos.Select(p => p.ProductId));
    }
}
