/*
 * Makes the benchmark's bag contents from a seeded random generator, with each text and atlas
 * rectangle ready before any cell shows it.
 */
using Engine.Maths;

namespace Bench.UI;

/// <summary>One item of the benchmark's bag, its texts made before the measurement.</summary>
internal sealed record BagItem(string Name, string CountText, Color Rarity, Rect Icon)
{
    private static readonly string[] Prefixes = ["Ember", "Frost", "Storm", "Moon", "Iron", "Elder", "Shadow", "Sun", "Jade", "Thorn"];
    private static readonly string[] Bases = ["Sword", "Axe", "Bow", "Staff", "Shield", "Helm", "Mail", "Boots", "Ring", "Amulet", "Elixir", "Tonic", "Scroll", "Emerald", "Ore", "Herb"];
    private static readonly Color[] Rarities = [new(0.6f, 0.64f, 0.71f, 1), new(0.36f, 0.77f, 0.42f, 1), new(0.31f, 0.56f, 0.94f, 1), new(0.69f, 0.42f, 0.91f, 1), new(0.94f, 0.63f, 0.25f, 1)];

    /// <summary>The same ten thousand items every run.</summary>
    public static List<object?> Bag(int count)
    {
        // The items repeat only while the draws keep their number and order; one extra Next call
        // shifts every item after it.
        var random = new Random(20240521);
        var items = new List<object?>(count);
        for (var i = 0; i < count; i++)
        {
            // Indexes Bases and picks a tile of a 4 x 4 atlas counted from the top row: 6 gives x
            // 0.5, y 0.5. From 10 up, items get a random amount.
            var icon = random.Next(16);
            var amount = icon >= 10 ? random.Next(1, 1000) : 1;
            items.Add(new BagItem(
                $"{Prefixes[random.Next(Prefixes.Length)]} {Bases[icon]}",
                amount > 1 ? "×" + amount : string.Empty,
                Rarities[random.Next(Rarities.Length)],
                new Rect(icon % 4 * 0.25f, 0.75f - (icon / 4 * 0.25f), 0.25f, 0.25f)));
        }

        return items;
    }
}
