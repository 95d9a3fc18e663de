namespace Host.Sdk.Partners;

/// <summary>The partner app store's SDK: its in-app update prompt.</summary>
public interface IAppStoreSdk
{
    /// <summary>Shows the store's update prompt; <paramref name="onCancel"/> runs when the player dismisses it.</summary>
    void ShowUpdatePrompt(Action onCancel);
}
