using System.Numerics;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Host.Device;

/// <summary>
/// Reports a shake once, in the first frame the user acceleration falls back below the threshold
/// after reaching it. On the desktop the acceleration comes from the input source (tests drive it).
/// </summary>
public sealed class ShakePhone : Component
{
    public const string CMD_ONSHAKE = "CMD_ONSHAKE";

    public float shakeThreshold = 3f;
    public bool autoEnable;

    private Vector3 _acceleration;
    private bool _shaking;

    /// <summary>Switches the motion sensor on or off.</summary>
    public static void EnableShakeDetection(bool value) => Engine.Runtime.Current.Input.GyroEnabled = value;

    /// <summary>A short vibration; the desktop has no motor and says so in the log.</summary>
    public static void Vibrate() => Log.Debug("Vibrate: this device has no vibration motor.");

    protected override void OnEnable()
    {
        if (autoEnable)
        {
            EnableShakeDetection(true);
        }
    }

    protected override void OnDisable()
    {
        if (autoEnable)
        {
            EnableShakeDetection(false);
        }
    }

    protected override void OnUpdate()
    {
        _acceleration = Engine.Input.Input.UserAcceleration;
        var threshold = shakeThreshold * shakeThreshold;
        if (!_shaking)
        {
            if (_acceleration.LengthSquared() < threshold)
            {
                return;
            }

            _shaking = true;
        }

        if (_acceleration.LengthSquared() < threshold)
        {
            LuaManager.Instance.SendNotification(CMD_ONSHAKE);
            _shaking = false;
        }
    }
}
