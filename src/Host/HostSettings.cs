namespace Host;

public sealed class HostSettings
{
    // The local server's base address ("http://127.0.0.1:PORT") for QR sign-in and payment; null: neither is offered.
    public string? ServerUrl { get; set; }

    // The signed-in user's id and login token, asked when a payment is settled: the payment pays as that
    // user. The composition root answers it from the app's server link; null: no payment can be settled.
    public Func<(string UserId, string Token)?>? SignedInUser { get; set; }

    // The user data folder; null: the engine's.
    public string? DataPath { get; set; }

    public string Channel { get; set; } = "desktop";

    // Asked before a share, as the phone's share sheet asks the person; false answers that the share
    // was cancelled. Null: every share goes ahead.
    public Func<bool>? ConfirmShare { get; set; }

    // Packages the host reports as installed. The WeChat stand-in covers sharing and payment; its
    // sign-in answers that WeChat itself is missing.
    public IReadOnlyList<string> InstalledPackages { get; set; } = [WeChatPackage];

    public const string WeChatPackage = "com.tencent.mm";
}
