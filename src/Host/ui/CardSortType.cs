namespace Host.UI;

public enum CardSortType
{
    /// <summary>Cards fold into stacks at the list's edges.</summary>
    Flod = 0,

    /// <summary>Cards lie on an arc.</summary>
    Rot = 1,
}
