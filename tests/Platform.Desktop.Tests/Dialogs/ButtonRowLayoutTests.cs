using Platform.Desktop.Dialogs;

namespace Platform.Desktop.Tests.Dialogs;

public sealed class ButtonRowLayoutTests
{
    private const float Row = 380;
    private const float Spacing = 10;

    /// <summary>Preferred widths, and the row each button lands in.</summary>
    public static TheoryData<float[], int[]> Rows => new()
    {
        // Fit in equal shares: three equal buttons.
        { [80, 60, 100], [0, 0, 0] },
        // One long label: the others keep their own widths, all share the rest.
        { [72, 144, 100], [0, 0, 0] },
        // Too wide together: the last one goes on a row of its own.
        { [200, 150, 120], [0, 0, 1] },
        { [150, 150, 150, 150, 150], [0, 0, 1, 1, 2] },
        // Wider than the row alone: it takes the row.
        { [500, 80], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Buttons_keep_their_order_fill_their_rows_and_are_never_narrower_than_their_text_unless_alone(float[] preferred, int[] rows)
    {
        var slots = ButtonRowLayout.Arrange(preferred, Row, Spacing);

        Assert.Equal(rows, slots.Select(s => s.Row));
        foreach (var row in slots.GroupBy(s => s.Row))
        {
            var inRow = row.ToList();
            Assert.Equal(0f, inRow[0].X, 3);
            Assert.Equal(Row, inRow[^1].X + inRow[^1].Width, 3);
            for (var i = 1; i < inRow.Count; i++)
            {
                Assert.Equal(inRow[i - 1].X + inRow[i - 1].Width + Spacing, inRow[i].X, 3);
            }
        }

        for (var i = 0; i < slots.Length; i++)
        {
            var alone = slots.Count(s => s.Row == slots[i].Row) == 1;
            Assert.True(alone || slots[i].Width >= preferred[i] - 0.001f, $"button {i} is {slots[i].Width} wide for a text of {preferred[i]}");
        }
    }

    [Fact]
    public void Buttons_that_fit_in_equal_shares_are_equal_and_others_share_what_is_left_evenly()
    {
        Assert.All(ButtonRowLayout.Arrange([80, 60, 100], Row, Spacing), s => Assert.Equal(120f, s.Width, 3));

        // 360 to share, 316 asked for: each gets a third of the 44 left.
        var uneven = ButtonRowLayout.Arrange([72, 144, 100], Row, Spacing);
        Assert.Equal([86.667f, 158.667f, 114.667f], uneven.Select(s => MathF.Round(s.Width, 3)));
    }
}
