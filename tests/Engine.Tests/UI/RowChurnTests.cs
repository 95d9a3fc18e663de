/*
 * Builds twelve rows, each an image with a text label, and puts them through the same 60-frame
 * churn twice. The first run lets every row reach its largest state. The second must allocate zero
 * bytes on the current thread, frame stepping included. Both runs count rounds from 0, so the
 * measured one only repeats states already seen.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Text;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>
/// What a recycling list does to its rows all the time: hides and shows them, gives them other
/// texts, moves them. Once each row has held its longest text, none of that allocates.
/// </summary>
public sealed class RowChurnTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void RowsShownHiddenRetextedAndMovedAllocateNothingOnceWarm()
    {
        var font = Font.FromFile(BundledFont.Path);
        var texts = new[] { "Ember Sword", "Frost Amulet ×12", "Shadow Emerald ×999", "Ore", string.Empty };
        var rows = new List<(Engine.Scene.SceneObject Row, Label Name)>();
        for (var i = 0; i < 12; i++)
        {
            var row = _ui.Rect($"row {i}", 10, 10 + 40 * i, 300, 36);
            row.SceneObject.AddComponent<Image>().Color = new Color(0.5f, 0.6f, 1, 1);
            var name = _ui.Add<Label>("name", 40, 0, 250, 36, row);
            name.Font = font;
            name.FontSize = 16;
            rows.Add((row.SceneObject, name));
        }

        // Visibility repeats every 3 rounds, text and x every 5 and y every 12, so 60 rounds cover
        // the whole cycle. Row 1 in round 2 is hidden, takes text (7 + 2) % 5 = 4, the empty one,
        // and moves to slot 3.
        void Churn(int round)
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var (row, name) = rows[i];
                row.SetActive((i + round) % 3 != 0);
                name.Text = texts[(i * 7 + round) % texts.Length];
                ((Engine.Scene.RectTransform)row.Transform).AnchoredPosition = new Vector2(10 + round % 5, 10 + 40 * ((i + round) % rows.Count));
            }

            _ui.Frame();
        }

        for (var round = 0; round < 60; round++)
        {
            Churn(round);
        }

        // The counter covers the calling thread only, so work done on other threads is not
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 60; round++)
        {
            Churn(round);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
