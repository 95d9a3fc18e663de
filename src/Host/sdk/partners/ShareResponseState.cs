namespace Host.Sdk.Partners;

/// <summary>The sharing SDK's response states, by their codes.</summary>
public enum ShareResponseState
{
    Begin = 0,
    Success = 1,
    Fail = 2,
    Cancel = 3,
    BeginUpload = 4,
}
