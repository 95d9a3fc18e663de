/*
 * Checks the requests the consent module sends to the native side, as lines recorded by the host's
 * bridge. They start either from NBPrivacyManager, which supplies the titles and permissions, or
 * from NBPrivacyBridge, which takes them as arguments; a start is followed by a version
 * registration.
 */
using Host.Sdk.Privacy;

namespace Host.Tests.Sdk.Privacy;

public sealed class PrivacyRequestTests : IDisposable
{
    /// <summary>
    /// Expected after each Start, a repeated one included.
    /// </summary>
    private const string Registration = @"call NBPrivacy.registVersion {""module"":""privacy"",""version"":""1.0.0"",""language"":""Engine (C#) + Lua 5.4""}";

    private readonly SdkHost _host = new(scripts: false);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartSendsTheThreeTitlesAndFivePermissionsInOrder()
    {
        NBPrivacyManager.instance.Start();

        // 用户协议, 隐私协议, 儿童隐私保护, then the permissions of storage, phone, camera, location, microphone.
        Assert.Equal(
        [
            "init NBPrivacy {\"protocolTitles\":[\"\\u7528\\u6237\\u534f\\u8bae\",\"\\u9690\\u79c1\\u534f\\u8bae\",\"\\u513f\\u7ae5\\u9690\\u79c1\\u4fdd\\u62a4\"],"
                + "\"permissionInfos\":[{\"type\":\"storage\",\"desc\":\"\\u5b58\\u50a8\\u6743\\u9650\"},"
                + "{\"type\":\"phone\",\"desc\":\"\\u8bfb\\u53d6\\u624b\\u673a\\u8bbe\\u5907\\u4fe1\\u606f\\u6743\\u9650\"},"
                + "{\"type\":\"camera\",\"desc\":\"\\u76f8\\u673a\\u62cd\\u7167\\u6743\\u9650\"},"
                + "{\"type\":\"location\",\"desc\":\"\\u83b7\\u53d6\\u5b9a\\u4f4d\\u6743\\u9650\"},"
                + "{\"type\":\"microphone\",\"desc\":\"\\u624b\\u673a\\u9ea6\\u514b\\u98ce\\u6743\\u9650\"}],"
                + "\"appid\":\"\",\"appKey\":\"\"}",
            Registration,
        ], _host.Bridge.Calls);
    }

    [Fact]
    public void AbsentTitlesAndPermissionsAreEmptyArraysAndAbsentTextsEmpty()
    {
        // Null lists become [] and null texts "". The null! below only silences the compiler, so a
        // real null is passed; the two ids left out there also arrive empty.
        NBPrivacyBridge.Instance.Start(null, null, "app-1", "key-2");
        NBPrivacyBridge.Instance.Start(["T"], [new("storage", null!), new(null!, "d")]);

        Assert.Equal(
        [
            @"init NBPrivacy {""protocolTitles"":[],""permissionInfos"":[],""appid"":""app-1"",""appKey"":""key-2""}",
            Registration,
            @"init NBPrivacy {""protocolTitles"":[""T""],""permissionInfos"":[{""type"":""storage"",""desc"":""""},{""type"":"""",""desc"":""d""}],""appid"":"""",""appKey"":""""}",
            Registration,
        ], _host.Bridge.Calls);
    }

    [Fact]
    public void CheckAuthAsksTheModuleAgain()
    {
        NBPrivacyManager.instance.CheckAuth();

        // No info is passed, so the line ends in a space, and no registration follows.
        Assert.Equal(["call NBPrivacy.checkAuth "], _host.Bridge.Calls);
    }
}
