/*
 * Checks the text that PlatformUtil hands to the native bridge, what it returns, and how version
 * resources become registration calls. The constructor installs a recording bridge and an empty
 * temporary resource folder through static properties, and Dispose takes both out again. A test
 * that needs its own resource writes it into that folder before calling RegistModule; otherwise
 * the packaged copy, if there is one, is used.
 */
using Engine.Content;
using Engine.Services;
using Host.Sdk;
using HostTestSupport;

namespace Host.Tests.Sdk;

public sealed class PlatformUtilTests : IDisposable
{
    /// <summary>
    /// Has to stay a const: InlineData arguments below concatenate it, and attributes accept only
    /// constant expressions.
    /// </summary>
    private const string Language = "Engine (C#) + Lua 5.4";

    private readonly RecordingSdkBridge _bridge = new() { Result = "from native" };
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the folder,
    /// so Dispose can put the earlier value back.
    /// </summary>
    private readonly string _originalFolder = PackagedResources.Folder;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sdk-resources-" + Guid.NewGuid().ToString("N"));

    public PlatformUtilTests()
    {
        NativeSdkBridge.Current = _bridge;
        Directory.CreateDirectory(_folder);
        PackagedResources.Folder = _folder;
    }

    public void Dispose()
    {
        NativeSdkBridge.Current = null;
        PackagedResources.Folder = _originalFolder;
        Directory.Delete(_folder, recursive: true);
    }

    private static NBSDKJsonData Arguments()
    {
        var info = new NBSDKJsonData();
        info["gameVersion"] = "1.2";
        info["playerName"] = "勇者";
        return info;
    }

    /// <summary>
    /// Covers three forms of the info argument: members become JSON with non-ASCII text escaped, a
    /// null reference becomes empty text (hence the trailing space), and an object with no members
    /// becomes the text null.
    /// </summary>
    [Fact]
    public void GeneralAndPhoneCallsSendModuleFunctionAndJsonAndReturnTheNativeText()
    {
        Assert.Equal("from native", PlatformUtil.CallFunc("NBCombine", "doUserCenter", Arguments()));
        Assert.Equal("from native", PlatformUtil.CallFunc_Android("NBCombine", "doExitGame", null));
        Assert.Equal("from native", PlatformUtil.CallFunc("NBCombine", "doLogin", new NBSDKJsonData()));

        Assert.Equal(
        [
            @"call NBCombine.doUserCenter {""gameVersion"":""1.2"",""playerName"":""\u52c7\u8005""}",
            "call NBCombine.doExitGame ",
            "call NBCombine.doLogin null",
        ], _bridge.Calls);
    }

    [Fact]
    public void InitSendsModuleAndJsonButNeverTheFunctionName()
    {
        PlatformUtil.CallFunc_Init("NBCombine", "doInit", Arguments());
        PlatformUtil.CallFunc_Init("NBAntiAddiction", "doInit", null);

        Assert.Equal(
        [
            @"init NBCombine {""gameVersion"":""1.2"",""playerName"":""\u52c7\u8005""}",
            "init NBAntiAddiction ",
        ], _bridge.Calls);
    }

    /// <summary>
    /// The bridge would answer "from native", so the empty result shows that the call did not get
    /// that far.
    /// </summary>
    [Fact]
    public void IosCallNeverReachesTheNativeSideAndReturnsEmpty()
    {
        Assert.Equal("", PlatformUtil.CallFunc_IOS("NBCombine", "getIDFA", Arguments()));
        Assert.Equal("", PlatformUtil.CallFunc_IOS("NBCombine", "getIDFA", null));
        Assert.Empty(_bridge.Calls);
    }

    [Fact]
    public void WithoutABridgeCallsAreLoggedAndReturnEmpty()
    {
        NativeSdkBridge.Current = null;
        using var log = new LogCapture();

        Assert.Equal("", PlatformUtil.CallFunc("NBCombine", "doLogin", null));
        // The dropped init names its function in the warning, although a delivered init omits it.
        PlatformUtil.CallFunc_Init("NBPrivacy", "start", Arguments());

        Assert.Equal(
        [
            "SDK call NBCombine.doLogin dropped: no native bridge installed",
            "SDK init of NBPrivacy (start) dropped: no native bridge installed",
        ], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Theory]
    [InlineData("NBCombine_Bridge_Version", "NBCombine", "combine")]
    [InlineData("NBAntiAddiction_Bridge_Version", "NBAntiAddiction", "antiaddiction")]
    [InlineData("NBPrivacy_Bridge_Version", "NBPrivacy", "privacy")]
    [InlineData("NBService_Bridge_Version", "NBService", "service")]
    public void PackagedVersionResourcesRegisterTheirModuleAndVersion(string resource, string module, string moduleName)
    {
        // The folder is empty here, so the packaged resource is read. Its module name, such as
        // "antiaddiction" for NBAntiAddiction, replaces the default passed last.
        PlatformUtil.RegistModule(resource, module, "registVersion", "unused default");

        Assert.Equal([$@"call {module}.registVersion {{""module"":""{moduleName}"",""version"":""1.0.0"",""language"":""{Language}""}}"], _bridge.Calls);
    }

    /// <summary>
    /// A null text writes no file and expects "is missing", so its complaint column goes unused.
    /// [1,2] is valid JSON but an array, and {broken does not parse; both get the same warning and
    /// the same defaults.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{broken", "not a JSON object")]
    public void AMissingOrUnreadableResourceRegistersTheThreeDefaults(string? text, string complaint)
    {
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(_folder, "NBTest_Bridge_Version.json"), text);
        }

        using var log = new LogCapture();
        PlatformUtil.RegistModule("NBTest_Bridge_Version", "NBTest", "registVersion", "test");

        Assert.Equal([$@"call NBTest.registVersion {{""module"":""test"",""version"":""Version Error"",""language"":""{Language}""}}"], _bridge.Calls);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains(text is null ? "is missing" : complaint, warning);
    }

    /// <summary>
    /// Row by row: members given out of order are sent as module, version, language; an empty
    /// module becomes "test" and an absent language the default; the number 3 is sent as the text
    /// "3" and the unknown member is dropped.
    /// </summary>
    [Theory]
    [InlineData(@"{""language"":""Other"",""version"":""2.0"",""module"":""mine""}", @"{""module"":""mine"",""version"":""2.0"",""language"":""Other""}")]
    [InlineData(@"{""version"":""2.0"",""module"":""""}", @"{""module"":""test"",""version"":""2.0"",""language"":""" + Language + @"""}")]
    [InlineData(@"{""version"":3,""extra"":true}", @"{""module"":""test"",""version"":""3"",""language"":""" + Language + @"""}")]
    public void ResourceMembersAreWrittenInFixedOrderAndEmptyOnesTakeTheirDefault(string resource, string sent)
    {
        // A file in the application's resource folder wins over the packaged copy.
        File.WriteAllText(Path.Combine(_folder, "NBCombine_Bridge_Version.json"), resource);

        PlatformUtil.RegistModule("NBCombine_Bridge_Version", "NBCombine", "registVersion", "test");

        Assert.Equal(["call NBCombine.registVersion " + sent], _bridge.Calls);
    }
}
