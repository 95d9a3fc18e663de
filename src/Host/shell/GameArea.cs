namespace Host.Shell;

/// <summary>The area sent with the configuration request.</summary>
public enum GameArea
{
    ByteTest = 1,
    BLR = 2,
    Dev = 3,
    Main = 4,
}
