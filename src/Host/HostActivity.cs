/*
 * Dispatches host methods by name: Register fills one table for instance methods and one for
 * static ones, and Call or CallStatic looks up the name and runs its delegate on the argument
 * array. An unknown name, a wrong argument count, a non-text argument or an unsuitable result type
 * raises HostCallException. Answers that come later go through SendCallback to the messenger that
 * Install creates. Install must run before Current can be used, and Uninstall clears it again.
 */
using Engine;

namespace Host;

// The desktop stand-in of the Android host activity: methods called by name with their arguments in
// order, answers sent back by name to the scene object "NativeToAppBridge" in a later frame.
public sealed class HostActivity
{
    public const string CallbackObject = "NativeToAppBridge";

    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> staticMethods = new(StringComparer.Ordinal);

    /// <summary>
    /// Settings and Messenger are set first because the helpers below receive this activity while
    /// it is still being built. The method tables are filled last, so a helper's constructor cannot
    /// yet call a method by name.
    /// </summary>
    private HostActivity(HostSettings settings, HostMessenger messenger)
    {
        Settings = settings;
        Messenger = messenger;
        Clipboard = new DesktopClipboard();
        Device = new DeviceIdentity();
        WeChat = new WeChatSignIn(this);
        QrSignIn = new QrSignIn(this);
        Share = new CourseShare(this);
        Payment = new PaymentStandIn(this);
        Upgrade = new AppUpgrade();
        Register();
    }

    // The activity of this run; null until the composition root installs one.
    public static HostActivity? Current { get; private set; }

    public HostSettings Settings { get; }
    public HostMessenger Messenger { get; }
    public DesktopClipboard Clipboard { get; }
    public DeviceIdentity Device { get; }
    public WeChatSignIn WeChat { get; }
    public QrSignIn QrSignIn { get; }
    public CourseShare Share { get; }
    public PaymentStandIn Payment { get; }
    public AppUpgrade Upgrade { get; }

    public string DataPath => Settings.DataPath ?? Application.persistentDataPath;

    // Makes the activity of this engine world, with its message pump on an object that survives scene loads.
    public static HostActivity Install(HostSettings? settings = null)
    {
        var pump = new GameObject("HostActivity");
        Engine.Object.DontDestroyOnLoad(pump);
        Current = new HostActivity(settings ?? new HostSettings(), pump.AddComponent<HostMessenger>());
        return Current;
    }

    /// <summary>
    /// Destroys the object that Install made, messenger included; with nothing installed it does
    /// nothing more than leave Current null.
    /// </summary>
    public static void Uninstall()
    {
        if (Current is { } activity) Engine.Object.Destroy(activity.Messenger.gameObject);
        Current = null;
    }

    public void Call(string method, params object?[] args) => Invoke(methods, method, args);

    public T Call<T>(string method, params object?[] args) => Cast<T>(method, Invoke(methods, method, args));

    public T CallStatic<T>(string method, params object?[] args) => Cast<T>(method, Invoke(staticMethods, method, args));

    public bool IsInstalled(string packageName) => Settings.InstalledPackages.Contains(packageName, StringComparer.Ordinal);

    // Answers the app by callback name; delivered in a later frame.
    public void SendCallback(string method, string text) => Messenger.Send(CallbackObject, method, text);

    private static object? Invoke(Dictionary<string, Func<object?[], object?>> table, string method, object?[] args) =>
        table.TryGetValue(method, out var body) ? body(args) : throw new HostCallException($"NoSuchMethodError: no method {method} on the host activity.");

    /// <summary>
    /// A null result passes only where T can hold null: getLaunchIntentForPackage called for a
    /// string gives null, while called for an int it throws. A result of another type throws too.
    /// </summary>
    private static T Cast<T>(string method, object? value) =>
        value is T typed ? typed : value is null && default(T) is null ? default! : throw new HostCallException($"{method} does not return {typeof(T).Name}.");

    /// <summary>
    /// Entries that return a value use Expect, whose result is computed before the count is
    /// checked, so it should be a plain read. Entries with effects use Run, which checks first.
    /// </summary>
    private void Register()
    {
        methods["getInstalledPackages"] = a => Expect(a, 1, Settings.InstalledPackages.ToArray());
        // Answers null for any arguments, since it skips the count check.
        methods["getLaunchIntentForPackage"] = _ => null;
        methods["wechatLogin"] = a => Run(a, 0, WeChat.Login);
        methods["wxQRLogin"] = a => Run(a, 6, () => QrSignIn.Start(Text(a, 0), Text(a, 1), Text(a, 2), Text(a, 3), Text(a, 4), Text(a, 5)));
        methods["stopWXAuth"] = a => Run(a, 0, QrSignIn.Stop);
        methods["shareCourse"] = a => Run(a, 4, () => Share.Share(Text(a, 0), Text(a, 1), Text(a, 2), Text(a, 3)));
        methods["gamePay"] = a => Run(a, 7, () => Payment.Pay(new PayRequest(Text(a, 0), Text(a, 1), Text(a, 2), Text(a, 3), Text(a, 4), Text(a, 5), Text(a, 6))));
        methods["wxMiniProgram"] = a => Run(a, 3, () => Debug.Log($"Mini program {Text(a, 0)} is not available on this desktop."));
        methods["startActivity"] = a => Run(a, 1, () => { });
        methods["CopyTextToClipboard"] = a => Run(a, 1, () => Clipboard.SetText(Text(a, 0)));
        methods["InitAnalytics"] = a => Run(a, 0, () => Analytics.Start(DataPath));
        methods["autoUpgrade"] = a => Run(a, 1, () => Upgrade.Auto(Text(a, 0)));
        methods["appUpgrade"] = a => Run(a, 2, () => Upgrade.Manual(Text(a, 0), Text(a, 1)));
        // The one argument is counted but not read; the identifier arrives through the callback,
        // and the call itself returns null.
        methods["GetDeviceOAID"] = a => Run(a, 1, () => SendCallback("OnOAIDMsgResp", Device.Oaid));
        methods["GetChannel"] = a => Expect(a, 0, Settings.Channel);
        methods["getAndroidId"] = a => Expect(a, 0, Device.AndroidId);
        staticMethods["GetDeviceIMEI"] = a => Expect(a, 0, Device.Imei);
    }

    /// <summary>
    /// The count is checked before the body runs, so the body may index its arguments freely. For
    /// example, shareCourse with three arguments throws "expected 4 arguments, got 3." before index
    /// 3 is read.
    /// </summary>
    private static object? Run(object?[] args, int count, Action body)
    {
        Expect(args, count, null);
        body();
        return null;
    }

    private static object? Expect(object?[] args, int count, object? result) =>
        args.Length == count ? result : throw new HostCallException($"expected {count} arguments, got {args.Length}.");

    /// <summary>
    /// Null and non-text values both fail here, so a number must be passed as text. The index must
    /// lie below the count already checked by Run.
    /// </summary>
    private static string Text(object?[] args, int index) =>
        args[index] as string ?? throw new HostCallException($"argument {index} must be a text.");
}
