using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Takes a toggle's clicks over: a click with the primary button flips it only when
/// <see cref="Validate"/> is unset or allows it, so a script can refuse a switch (not enough coins).
/// </summary>
public sealed class ToggleChecker : Component, IPointerClickHandler
{
    public Toggle? toggle;

    public Func<bool>? Validate { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (toggle is null || eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (Validate is null || Validate())
        {
            toggle.IsOn = !toggle.IsOn;
        }
    }

    protected override void OnCreate() => toggle ??= GetComponent<Toggle>();

    // The toggle stops reacting by itself: every switch goes through the check.
    protected override void OnStart()
    {
        if (toggle is not null)
        {
            toggle.Interactable = false;
        }
    }
}
