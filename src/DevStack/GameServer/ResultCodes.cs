/*
 * Integer outcomes in which zero is success; RoleStore.Create answers with some of them, and its
 * InvalidName also covers a job out of range.
 */
namespace DevStack.GameServer;

/// <summary>Result codes of replies and of the error message.</summary>
public static class ResultCodes
{
    public const int Ok = 0;
    public const int TokenRejected = 1;
    public const int NotLoggedIn = 2;
    public const int NoRoleEntered = 3;
    public const int InvalidName = 4;
    public const int NameTaken = 5;
    public const int TooManyRoles = 6;
    public const int UnknownRole = 7;
    public const int InvalidText = 8;
    public const int AlreadyLoggedIn = 9;
}
