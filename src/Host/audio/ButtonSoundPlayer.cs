using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Host.Audio;

/// <summary>
/// Clicks of the button, toggle or dropdown on its object play a sound: <see cref="audioName"/>,
/// or when that is empty the entry of <see cref="audioList"/> that <see cref="audio"/> picks.
/// A toggle always sounds; a dropdown or a button only while its component is enabled.
/// </summary>
public sealed class ButtonSoundPlayer : Component, IPointerClickHandler
{
    public string[] audioList = ["common_click", "common_close"];
    public ButtonSound audio = ButtonSound.common_click;
    public string audioName = "common_click";
    public float volume = 1f;
    public bool isAlwaysPlay = true;

    public Button? _btn;
    public Toggle? _tog;
    public Dropdown? _drop;

    /// <summary>The clip a click plays, or null when the list has no entry for <see cref="audio"/>.</summary>
    public string? ClipName
    {
        get
        {
            if (!string.IsNullOrEmpty(audioName))
            {
                return audioName;
            }

            var index = (int)audio - 1;
            return index >= 0 && index < audioList.Length ? audioList[index] : null;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        var sounds = _tog is not null || (_drop is not null ? _drop.Enabled : _btn is { Enabled: true });
        if (sounds && ClipName is { } clip)
        {
            AudioManager.instance?.SoundEffectPlay(clip, isAlwaysPlay, AudioPreferences.SoundVolume(volume));
        }
    }

    protected override void OnCreate()
    {
        _btn = GetComponent<Button>();
        _tog = GetComponent<Toggle>();
        _drop = GetComponent<Dropdown>();
        if (_btn is null && _tog is null && _drop is null)
        {
            Log.Error("声音组件 ButtonSoundPlayer 没有找到对应的UI控件  ：" + SceneObject.Name);
            Destroy(this);
        }
    }
}
