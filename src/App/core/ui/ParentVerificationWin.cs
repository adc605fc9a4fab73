using System.Collections;
using System.Globalization;
using Gui;

// The parental gate: a multiplication of two digits written in Chinese capital numerals, a keypad and a
// submit button; a right answer runs the caller's action and closes the window.
public class ParentVerificationWin : IEnumerator
{
    // The member names are the question's text; scripts know the enumeration by this name.
#pragma warning disable CS8981
    public enum number { 零, 壹, 贰, 叁, 肆, 伍, 陆, 柒, 捌, 玖 }
#pragma warning restore CS8981

    // Its own generator: reseeding the shared one would disturb every other user of it.
    private readonly Random random = new();

    public BaseUIView View;
    public int[] numberarr;

    private ParentVerificationWin(Action? _jumpBtnEvent, Action? _closeBtnEvent, int sortingOrder)
    {
        numberarr = [0, 0];
        View = new BaseUIView(MessageBox.DialogPackage, "ParentVerification");
        Panel = View.Component;
        if (Panel == null) return;
        if (Panel.GetChild("closeBtn") is { } close)
        {
            close.OnClick.Set(Clean);
            if (_closeBtnEvent != null) close.OnClick.Add(_closeBtnEvent);
        }
        Panel.SortingOrder = sortingOrder;
        if (Panel.GetChild("Title") is { } title) title.Text = "家长验证";
        if (Panel.GetChild("numberlist") is GList keys)
            for (var i = 0; i < keys.NumChildren; i++)
            {
                var digit = (i + 1) % 10;
                var key = keys.GetChildAt(i);
                key.Text = digit.ToString(CultureInfo.InvariantCulture);
                key.OnClick.Set(() => OnclickBtnNumber(Panel, digit));
            }
        if (Panel.GetChild("jumpBtn") is { } submit)
        {
            submit.OnClick.Set(() => OnclickbtnSumbit(Panel, _jumpBtnEvent));
            submit.Text = "提交";
        }
        RandomAgain(Panel);
    }

    public GComponent? Panel { get; private set; }

    public object? Current => null;

    // Open until the window's component is gone.
    public bool MoveNext() => Panel is { IsDisposed: false };

    public void Reset() { }

    // _jumpBtnTitle is accepted and not shown: the submit button always reads "提交".
    public static ParentVerificationWin CreateWin(Action? _jumpBtnEvent, Action? _closeBtnEvent, string _jumpBtnTitle = "去看看", int sortingOrder = UISortingOrder.Dialog) =>
        new(_jumpBtnEvent, _closeBtnEvent, sortingOrder);

    public void RandomAgain(GComponent _gcom)
    {
        numberarr[0] = random.Next(0, 10);
        numberarr[1] = random.Next(0, 10);
        if (_gcom.GetChild("formula") is { } formula)
            formula.Text = (number)numberarr[0] + "乘以" + (number)numberarr[1];
    }

    public void OnclickBtnNumber(GComponent _gcom, int _index)
    {
        if (_gcom.GetChild("result") is not { } result || result.Text.Length > 2) return;
        result.Text += _index.ToString(CultureInfo.InvariantCulture);
        if (_gcom.GetChild("error") is { } error) error.Visible = false;
    }

    public void OnclickbtnSumbit(GComponent _gcom, Action? _jumpEvent)
    {
        var result = _gcom.GetChild("result");
        var text = result?.Text ?? "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var answer) && answer == numberarr[0] * numberarr[1])
        {
            _jumpEvent?.Invoke();
            Clean();
            return;
        }
        if (_gcom.GetChild("error") is { } error) error.Visible = true;
        if (result != null) result.Text = "";
        RandomAgain(_gcom);
    }

    public void Clean() => View.Dispose();
}
