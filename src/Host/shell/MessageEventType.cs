/*
 * Holds combat event names as compile-time string constants, with no state or behaviour of its
 * own. Each value repeats its identifier, a match the compiler does not check, so a rename has to
 * change both. Constants are copied into the assemblies that use them, so those need rebuilding
 * after a value changes.
 */
namespace Host.Shell;

/// <summary>Names of combat events; each value is its own name.</summary>
public static class MessageEventType
{
    public const string CMD_SKILL_INSTANCE_OVER = "CMD_SKILL_INSTANCE_OVER";
    public const string CMD_REVIVE_ROLE = "CMD_REVIVE_ROLE";
    public const string CMD_RELEASE_BOTTOM_SKILL = "CMD_RELEASE_BOTTOM_SKILL";
    public const string CMD_SWITCH_ARTIFACT = "CMD_SWITCH_ARTIFACT";
    public const string CMD_RELEASE_SKILL = "CMD_RELEASE_SKILL";
    public const string CMD_GAME_INIT = "CMD_GAME_INIT";
    public const string CMD_ADD_BUFF = "CMD_ADD_BUFF";
    public const string CMD_REMOVE_BUFF = "CMD_REMOVE_BUFF";
    public const string CMD_CAST_SKILL = "CMD_CAST_SKILL";
    public const string CMD_CAST_MAX_SKILL = "CMD_CAST_MAX_SKILL";
    public const string CMD_CHANGE_WEAPON = "CMD_CHANGE_WEAPON";
    public const string CMD_BLOOD_CHANGE = "CMD_BLOOD_CHANGE";
    /// <summary>
    /// The text carries the identifier's exact spelling, COMPELETE, so a name written out by hand
    /// must match it letter for letter.
    /// </summary>
    public const string CMD_ELEMENT_COMBO_COMPELETE = "CMD_ELEMENT_COMBO_COMPELETE";
    public const string CMD_ELEMENT_COMBO_SUCCESS = "CMD_ELEMENT_COMBO_SUCCESS";
    public const string CMD_DEBUFF_COMBO_COMPELETE = "CMD_DEBUFF_COMBO_COMPELETE";
    public const string CMD_ELEMENT_COMBO_DEFEAT = "CMD_ELEMENT_COMBO_DEFEAT";
    public const string CMD_ON_CAMERA_ANIMATION_OVER = "CMD_ON_CAMERA_ANIMATION_OVER";
}
