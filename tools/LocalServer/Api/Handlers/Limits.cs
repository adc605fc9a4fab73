namespace LocalServer.Api.Handlers;

// Bounds on what a request may store.
internal static class Limits
{
    public const int Code = 128;
    public const int Channel = 64;
    public const int Name = 32;
    public const int Feedback = 2000;

    public static bool Fits(string text, int max) => text.Length <= max;

    // Digits only (an optional leading +), as a number is dialled.
    public static bool IsPhone(string phone) =>
        phone.Length is >= 5 and <= 20 && phone.Select((c, i) => char.IsAsciiDigit(c) || (i == 0 && c == '+')).All(ok => ok);
}
