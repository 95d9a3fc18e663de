/*
 * Parses a JSON options text and checks that given values replace the defaults while omitted ones
 * keep them, both at the top level and inside a login address profile.
 */
using DevStack.Services;

namespace DevStack.Tests.Services;

public sealed class LocalServicesOptionsTests
{
    [Fact]
    public void AnOptionsFileFillsProfilesAndVariantsAndKeepsDefaultsForTheRest()
    {
        var options = LocalServicesOptions.FromJson("""
            {
              "failFirstRequests": 2,
              "noticeMaxSkew": "00:01:00",
              "loginAddresses": [
                {
                  "version": "1.2.0", "area": 4, "secondServerPort": 7001,
                  "initPanelVariants": [ { "startTime": 10, "endTime": 20, "suffix": "_a" } ],
                  "contentPaths": [ "a/", "b/" ], "contentVersions": [ "5", "6" ],
                  "forceUpdate": { "lua": "2" }
                }
              ]
            }
            """);

        Assert.Equal(2, options.FailFirstRequests);
        // "00:01:00" is TimeSpan's hours:minutes:seconds form, hence one minute.
        Assert.Equal(TimeSpan.FromMinutes(1), options.NoticeMaxSkew);
        // The JSON has no noticeSecret, so the value must equal that of freshly built options.
        Assert.Equal(new LocalServicesOptions().NoticeSecret, options.NoticeSecret);
        var profile = Assert.Single(options.LoginAddresses);
        Assert.True(profile.Matches("1.2.0", 4));
        Assert.False(profile.Matches("1.2.0", 3));
        Assert.Equal(7001, profile.SecondServerPort);
        // The JSON gives the port but no host, so this is the profile's own default.
        Assert.Equal("127.0.0.1", profile.SecondServerHost);
        Assert.Equal(new InitPanelVariant(10, 20, "_a"), Assert.Single(profile.InitPanelVariants));
        Assert.Equal(["a/", "b/"], profile.ContentPaths);
        Assert.Equal("2", profile.ForceUpdate["lua"]);
    }
}
