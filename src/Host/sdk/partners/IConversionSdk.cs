namespace Host.Sdk.Partners;

/// <summary>
/// The advertising-conversion SDK: its action class, its utilities class of conversion events, and
/// the game's application class, whose static "instance" field is the application the SDK starts with.
/// </summary>
public interface IConversionSdk
{
    IConversionActions OpenActionClass();

    IConversionEvents OpenUtilitiesClass();

    IPartnerClass OpenApplicationClass();
}
