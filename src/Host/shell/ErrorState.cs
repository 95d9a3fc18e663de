namespace Host.Shell;

/// <summary>What the init panel's yes button does next.</summary>
public enum ErrorState
{
    webRequest = 0,
    loadRequest = 1,
    exit = 2,
    downTip = 3,
    networkTip = 4,
}
