using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>
/// The game's server list for a package version and area: <see cref="LoginAddressProfile.ServerCount"/>
/// zones, newest first, all served by the profile's game server. A zone's name, state and tags
/// follow from its number, so the list is the same on every start.
/// </summary>
internal sealed class ServerListService(LocalServicesOptions options)
{
    public const string Path = "/api/get_server_list.php";

    /// <summary>The columns of the answer, the header line's words.</summary>
    public const string Header = "id\tname\tstate\ttags\thost\tport";

    private static readonly string[] Names =
    [
        "青龙", "白虎", "朱雀", "玄武", "麒麟", "凤凰", "天枢", "天璇", "天玑", "天权", "玉衡", "开阳",
        "摇光", "紫微", "太微", "天市", "北辰", "南斗", "星河", "月华", "流云", "听雪", "观澜", "揽月",
    ];

    public IResult Handle(string? v, string? area)
    {
        if (string.IsNullOrEmpty(v) || !int.TryParse(area, NumberStyles.Integer, CultureInfo.InvariantCulture, out var areaNumber))
        {
            return ServiceError.Json(StatusCodes.Status400BadRequest, "the query needs \"v\" (the package version) and a numeric \"area\"");
        }

        var profile = options.LoginAddresses.FirstOrDefault(p => p.Matches(v, areaNumber));
        if (profile is null || profile.ServerCount == 0)
        {
            return ServiceError.Json(StatusCodes.Status404NotFound, $"no server list for version '{v}' in area {areaNumber}");
        }

        return Results.Text(ListOf(profile), "text/tab-separated-values", Encoding.UTF8);
    }

    /// <summary>The URL of the list the configuration record names for a client of that version and area.</summary>
    public static string UrlFor(string baseUrl, string version, int area) =>
        $"{baseUrl}{Path}?v={Uri.EscapeDataString(version)}&area={area.ToString(CultureInfo.InvariantCulture)}";

    internal static string ListOf(LoginAddressProfile profile)
    {
        var count = profile.ServerCount;
        var recommended = Enumerable.Range(1, count).Reverse().FirstOrDefault(id => StateOf(id, count) == "smooth");
        var text = new StringBuilder(Header).Append('\n');
        for (var id = count; id >= 1; id--)
        {
            var tags = new List<string>(2);
            if (id > count - 5)
            {
                tags.Add("new");
            }

            if (id == recommended)
            {
                tags.Add("recommended");
            }

            text.Append(CultureInfo.InvariantCulture, $"{id}\tS{id} {Names[(id - 1) % Names.Length]}\t{StateOf(id, count)}\t{string.Join(',', tags)}\t{profile.SecondServerHost}\t{profile.SecondServerPort}\n");
        }

        return text.ToString();
    }

    /// <summary>Every 37th zone is down for maintenance, every 11th full, every 3rd busy; the newest are never full.</summary>
    private static string StateOf(int id, int count) =>
        id % 37 == 0 ? "maintenance"
        : id % 11 == 0 && id <= count - 5 ? "full"
        : id % 3 == 0 ? "busy"
        : "smooth";
}
