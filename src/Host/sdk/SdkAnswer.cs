namespace Host.Sdk;

/// <summary>
/// Reads the JSON texts that the native side sends back. Members are read as text, so a missing one
/// reads as ""; reading inside a missing or non-object <c>data</c> member raises, which drops the answer.
/// </summary>
internal static class SdkAnswer
{
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static NBSDKJsonData Parse(string? json)
    {
        var answer = NBSDKJsonMapper.ToObject(json);
        // The text itself stays out of the message: login answers carry tokens.
        return answer?.GetJsonType() == NBSDKJsonType.Object
            ? answer
            : throw new FormatException("The SDK answer is not a JSON object.");
    }

    public static string Text(this NBSDKJsonData value, string name) => value[name].ToString();

    public static string Status(this NBSDKJsonData answer) => answer.Text("status");

    public static string Message(this NBSDKJsonData answer) => answer.Text("message");

    public static NBSDKJsonData Data(this NBSDKJsonData answer) => answer["data"];

    public static CommonInfo ToCommonInfo(this NBSDKJsonData answer) => new(answer.Status(), answer.Message());
}
