using System.Globalization;

namespace DevStack.Publisher.Http;

/// <summary>How birthdays are written in answers.</summary>
internal static class RealNameText
{
    public static string Birthday(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
