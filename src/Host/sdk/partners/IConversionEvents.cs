/*
 * Receives the game events that GDTManager forwards through its UtilitiesClass handle, with
 * arguments unchanged and in the same order. Keep both signatures aligned: neighbouring texts of
 * one type could be swapped without a compile error.
 */
namespace Host.Sdk.Partners;

/// <summary>The advertising-conversion SDK's game conversion events.</summary>
public interface IConversionEvents
{
    void OnRegister(string method, bool isSuccess);

    void OnLogin(string method, bool isSuccess);

    void OnBindAccount(string type, bool isSuccess);

    void OnQuestFinish(string questId, string type, string name, int number, string desc, bool isSuccess);

    void OnCreateRole(string role);

    void OnUpdateLevel(int level);

    void OnPurchase(string type, string name, string contentId, int number, string channel, string realCurrency, int amount, bool isSuccess);

    void OnRate(float rate);

    void OnShare(string channel, bool isSuccess);
}
