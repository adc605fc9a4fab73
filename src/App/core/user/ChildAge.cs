using System.Globalization;

// A child's age in whole years from a "yyyy-MM-dd" birthday; "0" when it cannot be worked out.
public static class ChildAge
{
    public static string From(string? birthday, DateTime today)
    {
        if (birthday is null || birthday.Length != 10 || birthday.Contains("0000") || birthday.Contains("XXXX")) return "0";
        // A month or day of 00 counts as the first.
        var text = birthday.Replace("-00", "-01", StringComparison.Ordinal);
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var born)) return "0";
        var age = today.Year - born.Year;
        if (today.Month < born.Month || (today.Month == born.Month && today.Day < born.Day)) age--;
        // A birthday after today (a mistyped year) has no age.
        return Math.Max(0, age).ToString(CultureInfo.InvariantCulture);
    }
}
