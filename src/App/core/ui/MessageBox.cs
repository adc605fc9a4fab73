/*
 * Shows a UI component as a dialog and signals through isDone when it has closed. Each Show method
 * builds a view, stores its closing action in _cleanupAction and raises the panel's sorting order.
 * The alert's and question's button handlers run the caller's callback and then Cleanup, which
 * disposes the view and sets isDone, so MoveNext turns false. A dialog that lacks a needed part
 * goes through Abandon and is returned already done.
 */
using System.Collections;
using Engine;
using Gui;

// A modal alert, question or custom dialog; a step routine that yields the box resumes once it is closed.
[AppFramework.Lua.LuaOpen]
public class MessageBox : IEnumerator
{
    public const string DialogPackage = "Dialog";
    public const string DialogSoundUrl = "ui://qi7hhj9ti5901u";

    private Action? _cleanupAction;

    public bool isDone { get; set; }

    /// <summary>
    /// Stays false after a cancel, in an abandoned box and in a custom box, so false alone does not
    /// mean the user declined.
    /// </summary>
    public bool Confirmed { get; private set; }

    public object? Current => null;

    public GComponent? Panel { get; private set; }

    public bool MoveNext() => !isDone;

    public void Reset() { }

    public static MessageBox ShowAlertBox(string message, string title, Action? onFinished = null)
    {
        var box = new MessageBox();
        var view = box.Open("AlertBox", title, message);
        var confirm = box.Button("confirmBtn");
        // Also covers a view without a component, since Button gives null when Panel is null; that
        // is why Panel can be used unchecked below.
        if (confirm == null) return box.Abandon(view);
        box._cleanupAction = () =>
        {
            confirm.OnClick.Clear();
            view.Dispose();
        };
        confirm.OnClick.Set(() =>
        {
            // Set before the callback, so code run from it already sees the answer while the view
            // is still open.
            box.Confirmed = true;
            onFinished?.Invoke();
            box.Cleanup();
        });
        box.Panel!.SortingOrder = UISortingOrder.Dialog;
        return box;
    }

    public static MessageBox ShowConfirmBox(string message, string title, Action<bool>? onFinished = null)
    {
        var box = new MessageBox();
        var view = box.Open("ConfirmBox", title, message);
        var confirm = box.Button("confirmBtn");
        var cancel = box.Button("cancelBtn");
        if (confirm == null || cancel == null) return box.Abandon(view);
        box._cleanupAction = () =>
        {
            confirm.OnClick.Clear();
            cancel.OnClick.Clear();
            view.Dispose();
        };
        confirm.OnClick.Set(() =>
        {
            box.Confirmed = true;
            onFinished?.Invoke(true);
            box.Cleanup();
        });
        cancel.OnClick.Set(() =>
        {
            onFinished?.Invoke(false);
            box.Cleanup();
        });
        box.Panel!.SortingOrder = UISortingOrder.Dialog;
        return box;
    }

    // The caller wires the buttons it finds under Panel and calls Cleanup to close the box.
    public static MessageBox ShowCustomBox(string pkgName, string resName)
    {
        var box = new MessageBox();
        var view = new BaseUIView(pkgName, resName);
        PlayDialogSound();
        box.Panel = view.Component;
        box._cleanupAction = view.Dispose;
        if (box.Panel == null) return box.Abandon(view);
        box.Panel.SortingOrder = UISortingOrder.Dialog;
        return box;
    }

    public void Cleanup()
    {
        // A second call runs the action again, but BaseUIView.Dispose returns early once the view
        // is disposed.
        _cleanupAction?.Invoke();
        isDone = true;
    }

    private BaseUIView Open(string resName, string title, string message)
    {
        var view = new BaseUIView(DialogPackage, resName);
        PlayDialogSound();
        Panel = view.Component;
        // Missing text fields are tolerated; only missing buttons make the callers abandon the
        // box.
        if (Panel?.GetChild("Title") is { } titleField) titleField.Text = title;
        if (Panel?.GetChild("message") is { } messageField) messageField.Text = message;
        return view;
    }

    private GButton? Button(string name) => Panel?.GetChild(name) as GButton;

    // A dialog without its parts cannot be answered: close it at once so no waiting routine hangs.
    private MessageBox Abandon(BaseUIView view)
    {
        Debug.LogError("MessageBox: " + view.PkgName + "/" + view.ResName + " cannot be shown as a dialog");
        // If the component was never made, this Dispose does nothing: BaseUIView has already given
        // up its use of the package.
        _cleanupAction = view.Dispose;
        Cleanup();
        return this;
    }

    private static void PlayDialogSound()
    {
        if (UIPackage.GetItemByURL(DialogSoundUrl) is { Type: PackageItemType.Sound } item
            && item.Owner.GetItemAsset(item) is { } clip)
            GRoot.Instance.PlayOneShotSound(clip, 1.0f);
    }
}
