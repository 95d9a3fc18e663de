/*
 * Numbers the levels DeviceLOD compares with the integer UserCenter.deviceLevel.
 */
namespace Host.Shell;

public enum DeviceLevel
{
    Low = 1,
    Middle = 2,
    Height = 3,
}
