/*
 * Receives the registration, login and purchase reports that ByteDanceAppLog forwards once its
 * report handle is open.
 */
namespace Host.Sdk.Partners;

/// <summary>The app log's game-event reports.</summary>
public interface IAppLogGameReport
{
    void OnEventRegister(string method, bool isSuccess);

    void OnEventLogin(string method, bool isSuccess);

    /// <summary>
    /// Here currency precedes isSuccess, while ByteDanceAppLog.onEventPurchase takes it last as an
    /// optional argument.
    /// </summary>
    void OnEventPurchase(string type, string name, string id, int num, string payChannel, string currency, bool isSuccess, int paySum);
}
