using System.Text.RegularExpressions;

// The fingerprint of an error text: its MD5 after the build identifiers of stack traces
// (" <" 32 word characters ">") are taken out, so one fault has one fingerprint across builds.
public static partial class ErrorFingerprint
{
    [GeneratedRegex(@" <\w{32}>")]
    private static partial Regex BuildIdentifier();

    public static string Of(string messageString) => MD5Checker.CalcMD5(BuildIdentifier().Replace(messageString, ""));
}
