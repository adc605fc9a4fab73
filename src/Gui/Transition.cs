namespace Gui;

/// <summary>A named set of tweens on a component's children, advanced by the root's frame update.</summary>
public sealed class Transition(GComponent owner, string name, IReadOnlyList<TransitionItem> items)
{
    private float elapsed;
    private Action? onComplete;

    public string Name { get; } = name;

    public GComponent Owner { get; } = owner;

    public IReadOnlyList<TransitionItem> Items { get; } = items;

    public bool Playing { get; private set; }

    public float TotalDuration => Items.Count == 0 ? 0 : Items.Max(i => i.Time + i.Duration);

    /// <summary>Starts from the beginning; the first values apply at once, the end on a later frame update.</summary>
    public void Play(Action? completed = null)
    {
        Stop();
        onComplete = completed;
        elapsed = 0;
        Playing = true;
        Apply();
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
        elapsed += deltaTime;
        Apply();
        if (elapsed < TotalDuration) return;
        var done = onComplete;
        Stop();
        done?.Invoke();
    }

    private void Apply()
    {
        foreach (var item in Items)
        {
            var target = item.Target.Length == 0 ? Owner : Owner.GetChild(item.Target);
            if (elapsed < item.Time || target == null) continue;
            var f = item.Duration <= 0 ? 1 : Math.Clamp((elapsed - item.Time) / item.Duration, 0, 1);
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
