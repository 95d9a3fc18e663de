using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Bench.UI;

/// <summary>A bag cell drawn by host code: what a cell costs the list and the layout, without a script.</summary>
public sealed class BagItemCell : ScrollableCell
{
    private Image? _frame;

    /// <summary>Items shown by every cell of the kind so far.</summary>
    public static long Bound { get; private set; }
    private RawImage? _icon;
    private Label? _name;
    private Label? _count;

    public override void ConfigureCellData()
    {
        if (dataObject is not BagItem item)
        {
            return;
        }

        Bound++;
        if (_frame is null)
        {
            _frame = Part("Frame").GetComponent<Image>()!;
            _icon = Part("Icon").GetComponent<RawImage>()!;
            _name = Part("Name").GetComponent<Label>()!;
            _count = Part("Count").GetComponent<Label>()!;
        }

        _frame.Color = item.Rarity;
        _icon!.UvRect = item.Icon;
        _name!.Text = item.Name;
        _count!.Text = item.CountText;
    }

    private SceneObject Part(string name) => Transform.Find(name)!.SceneObject;
}
