/*
 * Checks NBSDKJsonMapper.ToObject, which parses JSON text and returns it wrapped as NBSDKJsonData,
 * and the way back through ToJson. The envelope tests read SDK answers as the parsers do: member
 * by member, compared as text.
 */
using Host.Sdk;

namespace Host.Tests.Sdk;

public sealed class NBSDKJsonMapperTests
{
    /// <summary>
    /// 3000000000 is above the int maximum of 2147483647, so it is wrapped as Long.
    /// </summary>
    [Theory]
    [InlineData("12", NBSDKJsonType.Int, "12")]
    [InlineData("3000000000", NBSDKJsonType.Long, "3000000000")]
    [InlineData("1.5", NBSDKJsonType.Double, "1.5")]
    [InlineData("true", NBSDKJsonType.Boolean, "True")]
    [InlineData(@"""用""", NBSDKJsonType.String, "用")]
    [InlineData("[]", NBSDKJsonType.Array, "JsonData array")]
    [InlineData("{}", NBSDKJsonType.Object, "JsonData object")]
    public void ParsedValuesAreWrappedAsTheirKind(string text, NBSDKJsonType kind, string shown)
    {
        var data = NBSDKJsonMapper.ToObject(text)!;
        Assert.Equal(kind, data.GetJsonType());
        Assert.Equal(shown, data.ToString());
    }

    /// <summary>
    /// A top-level null gives a null reference and not a wrapped value, so callers must check for
    /// it.
    /// </summary>
    [Fact]
    public void NullReadsAsNothing() => Assert.Null(NBSDKJsonMapper.ToObject("null"));

    [Fact]
    public void AnswerEnvelopeReadsEveryMemberAsText()
    {
        var answer = NBSDKJsonMapper.ToObject(
            @"{""status"":0,""message"":""\u652f\u4ed8\u6210\u529f"",""data"":{""order_id"":""A1"",""amount"":600,""sandbox"":true}}")!;

        // The status is the number 0 here, yet it reads as "0", so a text comparison works for
        // quoted and unquoted statuses alike.
        Assert.Equal("0", answer["status"].ToString());
        Assert.Equal("支付成功", answer["message"].ToString());
        Assert.Equal("A1", answer["data"]["order_id"].ToString());
        Assert.Equal("600", answer["data"]["amount"].ToString());
        Assert.Equal("True", answer["data"]["sandbox"].ToString());
        Assert.NotEqual("1", answer["data"]["sandbox"].ToString());
        Assert.Equal("", answer["data"]["game_order_id"].ToString());
        Assert.Equal("", answer["missing"].ToString());
    }

    /// <summary>
    /// An absent "data" reads as empty text, so answer["data"] succeeds in all four rows and the
    /// failure comes only with the next key.
    /// </summary>
    [Theory]
    [InlineData(@"{""status"":""0""}")]
    [InlineData(@"{""status"":""0"",""data"":null}")]
    [InlineData(@"{""status"":""0"",""data"":""text""}")]
    [InlineData(@"{""status"":""0"",""data"":[1]}")]
    public void DataThatIsNoObjectFailsWhenItsMembersAreRead(string text)
    {
        var answer = NBSDKJsonMapper.ToObject(text)!;
        var error = Assert.Throws<InvalidOperationException>(() => answer["data"]["order_id"]);
        Assert.Equal("Instance of JsonData is not a dictionary", error.Message);
    }

    [Fact]
    public void ReadingAndWritingBackKeepsMemberOrderAndEscapesNonAscii()
    {
        var data = NBSDKJsonMapper.ToObject(
            "{ \"title\" : \"用户协议\", \"z\":[1, 2.5, -3000000000, true, null, {\"é\":\"\\u00E9\"}], \"a\":\"\\/\" }")!;
        data["title"] = "隐私政策";

        Assert.Equal(
            @"{""title"":""\u9690\u79c1\u653f\u7b56"",""z"":[1,2.5,-3000000000,true,null,{""\u00e9"":""\u00e9""}],""a"":""/""}",
            data.ToJson());
        // Written text is stable: parsing it and writing it again gives the same characters.
        Assert.Equal(data.ToJson(), NBSDKJsonMapper.ToObject(data.ToJson())!.ToJson());
    }
}
