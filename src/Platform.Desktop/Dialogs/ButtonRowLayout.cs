namespace Platform.Desktop.Dialogs;

/// <summary>Where one button of a dialog's button rows goes: its row from the top, and its left edge and width in the row.</summary>
public readonly record struct ButtonSlot(int Row, float X, float Width);

/// <summary>
/// Lays buttons that size to their text into rows of a fixed width: in order, as many to a row as
/// fit at their preferred widths, a new row when the next one does not. Every row is filled edge to
/// edge: with equal widths when each button fits in an equal share, otherwise each keeps its
/// preferred width plus an equal part of what is left. A button wider than the row alone gets the
/// whole row (its label then shrinks to fit).
/// </summary>
public static class ButtonRowLayout
{
    public static ButtonSlot[] Arrange(IReadOnlyList<float> preferredWidths, float rowWidth, float spacing)
    {
        var slots = new ButtonSlot[preferredWidths.Count];
        var row = 0;
        var first = 0;
        while (first < preferredWidths.Count)
        {
            var end = first + 1;
            var used = preferredWidths[first];
            while (end < preferredWidths.Count && used + spacing + preferredWidths[end] <= rowWidth)
            {
                used += spacing + preferredWidths[end];
                end++;
            }

            FillRow(preferredWidths, first, end, rowWidth, spacing, row, slots);
            first = end;
            row++;
        }

        return slots;
    }

    public static int RowCount(IReadOnlyList<ButtonSlot> slots) => slots.Count == 0 ? 0 : slots[^1].Row + 1;

    private static void FillRow(IReadOnlyList<float> preferred, int first, int end, float rowWidth, float spacing, int row, ButtonSlot[] slots)
    {
        var count = end - first;
        var free = rowWidth - (spacing * (count - 1));
        var widest = 0f;
        var sum = 0f;
        for (var i = first; i < end; i++)
        {
            widest = Math.Max(widest, preferred[i]);
            sum += preferred[i];
        }

        var equal = free / count;
        var extra = Math.Max(0f, (free - sum) / count);
        var x = 0f;
        for (var i = first; i < end; i++)
        {
            var width = count == 1 ? rowWidth : widest <= equal ? equal : preferred[i] + extra;
            slots[i] = new ButtonSlot(row, x, width);
            x += width + spacing;
        }
    }
}
