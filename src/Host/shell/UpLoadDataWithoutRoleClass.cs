/*
 * Carries one guide-flow step, with app id, time and user id filled in at construction.
 */
namespace Host.Shell;

/// <summary>A step record of the flow before a role exists.</summary>
public sealed class UpLoadDataWithoutRoleClass
{
    public int app_id = UserCenter.appId;
    public int time = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public string @event = "guide_flow";
    /// <summary>
    /// The upper bound is exclusive, so the number runs from 1 to 999 and can repeat between
    /// records.
    /// </summary>
    public string user_unique_id = Random.Shared.Next(1, 1000) + "___";
    public string real_package_name = "___";
    public int guide_id;
    public string? guide_name;
    public int duration;
    public int login_step;

    public static UpLoadDataWithoutRoleClass Create() => new();
}
