/*
 * Holds the listeners of a Panel's OnClick in a list that starts empty.
 */
namespace Content.Tests.Support;

[Serializable]
public class ClickEvent
{
    public List<PersistentCall> Calls = [];
}
