namespace Gui;

/// <summary>A named set of tweens on a component's children, advanced by the root's frame update.</summary>
public sealed class Transition(GComponent owner, string name, IReadOnlyList<TransitionItem> items)
{
    // Time within the transition of the state now shown; it runs down when playing in reverse.
    private float position;
    private float startTime, endTime, delay;
    private int timesLeft;
    private Action? onComplete;

    public string Name { get; } = name;

    public GComponent Owner { get; } = owner;

    public IReadOnlyList<TransitionItem> Items { get; } = items;

    public bool Playing { get; private set; }

    public bool Reversed { get; private set; }

    public float TotalDuration => Items.Count == 0 ? 0 : Items.Max(i => i.Time + i.Duration);

    /// <summary>Starts from the beginning; the first values apply at once, the end on a later frame update.</summary>
    public void Play(Action? completed = null) => Start(false, 1, 0, 0, -1, completed, jump: false);

    /// <summary>
    /// Plays from startTime to endTime (-1: the end), times times (-1: until stopped), after a delay in seconds.
    /// With startTime equal to endTime it jumps there: that state applies and the transition completes at once.
    /// </summary>
    public void Play(int times, float delay, float startTime, float endTime, Action? completed = null) =>
        Start(false, times, delay, startTime, endTime, completed, jump: true);

    /// <summary>Plays from the end back to the beginning, each tween from its end value to its start value.</summary>
    public void PlayReverse(Action? completed = null) => Start(true, 1, 0, 0, -1, completed, jump: false);

    public void PlayReverse(int times, float delay, Action? completed = null) => Start(true, times, delay, 0, -1, completed, jump: false);

    private void Start(bool reverse, int times, float wait, float from, float to, Action? completed, bool jump)
    {
        Stop();
        var total = TotalDuration;
        to = to < 0 ? total : Math.Min(to, total);
        from = Math.Clamp(from, 0, to);
        (startTime, endTime, delay, timesLeft, Reversed) = (from, to, Math.Max(0, wait), times == 0 ? 1 : times, reverse);
        onComplete = completed;
        position = reverse ? to : from;
        Playing = true;
        if (delay <= 0) Apply();
        if (jump && delay <= 0 && from == to)
        {
            Finish();
            return;
        }
        GRoot.Instance.StartTicking(this);
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        onComplete = null;
        GRoot.Instance.StopTicking(this);
    }

    internal void Advance(float deltaTime)
    {
        if (!Playing) return;
        if (Owner.IsDisposed)
        {
            Stop();
            return;
        }
        if (delay > 0)
        {
            delay -= deltaTime;
            if (delay > 0) return;
            deltaTime = -delay;
            delay = 0;
        }
        position += Reversed ? -deltaTime : deltaTime;
        var done = Reversed ? position <= startTime : position >= endTime;
        if (done) position = Reversed ? startTime : endTime;
        Apply();
        if (!done) return;
        if (timesLeft < 0 || --timesLeft > 0)
        {
            position = Reversed ? endTime : startTime;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        var done = onComplete;
        Stop();
        done?.Invoke();
    }

    private void Apply()
    {
        foreach (var item in Items)
        {
            var target = item.Target.Length == 0 ? Owner : Owner.GetChild(item.Target);
            if (target == null) continue;
            // Forward, a tween that has not begun leaves its target alone; in reverse it rests at its start value.
            if (position < item.Time && !Reversed) continue;
            var f = item.Duration <= 0 ? (position >= item.Time ? 1 : 0) : Math.Clamp((position - item.Time) / item.Duration, 0, 1);
            f = item.Ease switch { EaseType.QuadOut => 1 - (1 - f) * (1 - f), EaseType.QuadIn => f * f, _ => f };
            var a = item.From.A + (item.To.A - item.From.A) * f;
            var b = item.From.B + (item.To.B - item.From.B) * f;
            switch (item.Property)
            {
                case TransitionProperty.XY: target.SetXY(a, b); break;
                case TransitionProperty.Size: target.SetSize(a, b); break;
                case TransitionProperty.Scale: target.ScaleX = a; target.ScaleY = b; break;
                case TransitionProperty.Alpha: target.Alpha = a; break;
                case TransitionProperty.Visible: target.Visible = (f < 1 ? item.From.A : item.To.A) != 0; break;
            }
        }
    }
}
